/*
 * Times two parsers on one string, which Setup reads or generates beforehand so that neither step
 * enters the figures. Input selects the text from JsonBenchmarkInputs; a value other than
 * app-config-4KiB leads to the 1 MiB feed.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Quorvel.Platform.Json;
using JsonValue = Quorvel.Platform.Json.JsonValue;

namespace Quorvel.Benchmarks.Json;

/// <summary>Our reader against System.Text.Json's node parser on the ad server's two answers.</summary>
[MemoryDiagnoser]
public class JsonReaderBenchmarks
{
    private string _text = "";

    [Params("app-config-4KiB", "campaign-feed-1MiB")]
    public string Input { get; set; } = "";

    [GlobalSetup]
    public void Setup() => _text = Input == "app-config-4KiB"
        ? JsonBenchmarkInputs.AppConfig()
        : JsonBenchmarkInputs.CampaignFeed(1024 * 1024);

    [Benchmark(Baseline = true)]
    public JsonNode? JsonNodeParse() => JsonNode.Parse(_text);

    [Benchmark]
    public JsonValue JsonReaderParse() => JsonReader.Parse(_text);
}
