using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using MoonLeap.Game;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Bench;

/// <summary>
/// The save decoder under BenchmarkDotNet (<c>bench micro</c>): decoding a first-run record, with
/// System.Formats.Nrbf decoding the same bytes as the baseline, so the Ratio column is our decoder's time as a
/// share of the platform's. The memory diagnoser gives each call's allocation.
/// </summary>
[MemoryDiagnoser]
public class CodecBench
{
    private readonly PlayerDataCodec _codec = new();
    private byte[] _bytes = null!;

    /// <summary>The record as a first run leaves it, with the shipped characters.</summary>
    public static PlayerData DefaultRecord() => new()
    {
        TotalCoins = 40, maxLevelReached = 1, rewardCoinsValue = 40, revivePrice = 60, inlevelShieldPrice = 40,
        selectedCharacter = "origo", sessionsToRateTheGame = 3, sessionsToLikeTheGame = 2, gameNumberForVideoOffer = 3,
        notFirstTimeToPlay = true, sound = true, music = true, characters = saveData.DefaultCharacters(),
    };

    /// <summary>The bytes of <see cref="DefaultRecord"/> as the game saves them.</summary>
    internal static byte[] DefaultBytes()
    {
        var writer = new NrbfWriter();
        new PlayerDataCodec().Encode(DefaultRecord(), writer);
        return writer.ToArray();
    }

    [GlobalSetup]
    public void Setup() => _bytes = DefaultBytes();

    [Benchmark(Baseline = true, Description = "System.Formats.Nrbf decode")]
    public SerializationRecord PlatformDecode() => NrbfDecoder.Decode(new MemoryStream(_bytes, writable: false));

    [Benchmark(Description = "decode")]
    public PlayerData Decode() => _codec.Decode(_bytes);
}
