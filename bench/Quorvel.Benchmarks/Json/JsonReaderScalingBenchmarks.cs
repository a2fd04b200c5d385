using BenchmarkDotNet.Attributes;
using Quorvel.Platform.Json;

namespace Quorvel.Benchmarks.Json;

/// <summary>Inputs that expose quadratic building: doubling the size should double the time.</summary>
[MemoryDiagnoser]
public class JsonReaderScalingBenchmarks
{
    private string _text = "";

    [Params("long-escaped-string", "many-members")]
    public string Shape { get; set; } = "";

    [Params(512, 1024)]
    public int KiB { get; set; }

    [GlobalSetup]
    public void Setup() => _text = Shape == "many-members"
        ? JsonBenchmarkInputs.ManyMembers(KiB * 1024)
        : JsonBenchmarkInputs.FeedWithLongString(KiB * 1024);

    /// <summary>Parse, then read the part that the shape makes large.</summary>
    [Benchmark]
    public int ParseAndRead()
    {
        JsonValue root = JsonReader.Parse(_text);
        return Shape == "many-members"
            ? root["member" + (root.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)].AsInt
            : root[0]["descripcion"].AsString!.Length;
    }
}
