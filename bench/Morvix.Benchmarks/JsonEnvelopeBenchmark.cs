using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Morvix.Hub.Api.Json;
using Morvix.Hub.Api.Records;

namespace Morvix.Benchmarks;

/// <summary>
/// Decoding the answer of "get-user-transactions" holding 1,000 rows (about 200 KB): the hub's reader
/// (compiled metadata, the lenient converters, envelope and data in one pass) against a plain
/// reflection-based System.Text.Json decode of the same bytes. Goal: a median of 2 ms at most and
/// at most 2 allocated bytes per input byte.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class JsonEnvelopeBenchmark
{
    private const int Rows = 1000;
    private static readonly JsonSerializerOptions ReflectionOptions = new() { PropertyNameCaseInsensitive = true };
    private byte[] answer = [];

    [GlobalSetup]
    public void Setup()
    {
        answer = Encoding.UTF8.GetBytes(BuildAnswer());
        Console.WriteLine($"// Answer size: {answer.Length} bytes");
    }

    public static string BuildAnswer()
    {
        var rows = new StringBuilder("{\"StatusCode\":200,\"StatusMessage\":\"OK\",\"Data\":[");
        for (var i = 0; i < Rows; i++)
        {
            if (i > 0) rows.Append(',');
            rows.Append($$"""{"ID":{{i + 1}},"TrxID":"TRX{{i:D9}}","Amount":{{(i * 37) % 5000 + 10}},"AmountType":{{i % 2 + 1}},"IsCredit":{{(i % 3 == 0 ? 1 : 0)}},"Status":{{i % 3}},"RemainingBalance":{{100000 - i * 13}},"Category":"{{(i % 2 == 0 ? "ludo-token" : "redeem")}}","Description":"Ludo match entry {{i}}","Date":"2026-01-{{i % 28 + 1:D2}} 12:{{i % 60:D2}}:05.123456"}""");
        }
        return rows.Append("]}").ToString();
    }

    [Benchmark(Baseline = true, Description = "System.Text.Json reflection")]
    public int Reflection() => JsonSerializer.Deserialize<ReflectionEnvelope>(answer, ReflectionOptions)!.Data!.Count;

    [Benchmark(Description = "Hub answer reader (compiled metadata, lenient converters)")]
    public int Hub() => ApiAnswerReader.Read<List<TransactionsItemData>>(answer)!.Value.Data!.Count;

    public sealed class ReflectionEnvelope
    {
        public int StatusCode { get; set; }
        public string? StatusMessage { get; set; }
        public List<TransactionsItemData>? Data { get; set; }
    }
}
