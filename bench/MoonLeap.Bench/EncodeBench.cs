using BenchmarkDotNet.Attributes;
using MoonLeap.Game;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Bench;

/// <summary>
/// The save encoder under BenchmarkDotNet (<c>bench micro</c>): writing a first-run record into a reused
/// buffer, as every save does. The platform has no encoder of this format to set beside it.
/// </summary>
[MemoryDiagnoser]
public class EncodeBench
{
    private readonly PlayerDataCodec _codec = new();
    private readonly NrbfWriter _writer = new();
    private readonly PlayerData _record = CodecBench.DefaultRecord();

    [Benchmark(Description = "encode")]
    public int Encode()
    {
        _codec.Encode(_record, _writer);
        return _writer.Length;
    }
}
