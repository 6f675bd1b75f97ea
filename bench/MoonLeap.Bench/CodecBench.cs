using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MoonLeap.Game;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Bench;

/// <summary>
/// The save codec under BenchmarkDotNet (<c>bench micro</c>): encoding and decoding a first-run record, with
/// System.Formats.Nrbf decoding the same bytes as the baseline, so the Ratio column is our decoder's time as a
/// share of the platform's. The memory diagnoser gives each call's allocation.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CodecBench
{
    private readonly PlayerDataCodec _codec = new();
    private readonly NrbfWriter _writer = new();
    private PlayerData _record = null!;
    private byte[] _bytes = null!;

    /// <summary>The record as a first run leaves it, with the shipped characters.</summary>
    public static PlayerData DefaultRecord() => new()
    {
        TotalCoins = 40, maxLevelReached = 1, rewardCoinsValue = 40, revivePrice = 60, inlevelShieldPrice = 40,
        selectedCharacter = "origo", sessionsToRateTheGame = 3, sessionsToLikeTheGame = 2, gameNumberForVideoOffer = 3,
        notFirstTimeToPlay = true, sound = true, music = true, characters = saveData.DefaultCharacters(),
    };

    [GlobalSetup]
    public void Setup()
    {
        _record = DefaultRecord();
        _codec.Encode(_record, _writer);
        _bytes = _writer.ToArray();
    }

    [Benchmark(Baseline = true, Description = "System.Formats.Nrbf decode")]
    [BenchmarkCategory("decode")]
    public SerializationRecord PlatformDecode() => NrbfDecoder.Decode(new MemoryStream(_bytes, writable: false));

    [Benchmark(Description = "decode")]
    [BenchmarkCategory("decode")]
    public PlayerData Decode() => _codec.Decode(_bytes);

    [Benchmark(Description = "encode")]
    [BenchmarkCategory("encode")]
    public int Encode()
    {
        _codec.Encode(_record, _writer);
        return _writer.Length;
    }
}
