/*
 * Feeds small JSON texts, as UTF-8 bytes, to ApiResponseReader and checks the outer layer of a
 * server reply. Each theory goes through Read, so a case holds only its text and the outcome. A
 * text ends in an envelope, in null or in a JsonException.
 */
using System.Text;
using System.Text.Json;
using Morvix.Hub.Api.Json;

namespace Morvix.Hub.Tests.Api;

public sealed class ApiResponseReaderTests
{
    private static Morvix.Hub.Api.Records.ApiResponse? Read(string json) => ApiResponseReader.Read(Encoding.UTF8.GetBytes(json));

    [Theory]
    [InlineData("""{"StatusCode":200,"StatusMessage":"ok","Data":{"Key":"k"}}""", 200, "ok", """{"Key":"k"}""")]
    [InlineData("""{"statuscode":"401","statusmessage":"expired","data":null}""", 401, "expired", "null")]
    [InlineData("""{"STATUSCODE":500,"StatusMessage":404,"Other":[1,{"Data":2}]}""", 500, "404", "")]
    [InlineData("""{"Data":[1,2,3]}""", 0, null, "[1,2,3]")]
    [InlineData("""  {  "Data" : "text"  }  """, 0, null, "\"text\"")]
    public void The_envelope_keeps_data_undecoded(string json, int status, string? message, string data)
    {
        var envelope = Read(json)!;
        Assert.Equal((status, message, data), (envelope.StatusCode, envelope.StatusMessage, Encoding.UTF8.GetString(envelope.Data.Span)));
        // Data is the raw JSON text: a string keeps its quotes and an explicit null counts as
        // data, while an absent key gives zero bytes and HasData false.
        Assert.Equal(data.Length > 0, envelope.HasData);
    }

    [Fact]
    public void The_literal_null_is_no_envelope() => Assert.Null(Read(" null "));

    /// <summary>
    /// ThrowsAny also accepts types derived from JsonException. The last case shows that text after
    /// a complete object is refused too.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"StatusCode\":200")]
    [InlineData("[1]")]
    [InlineData("{\"StatusCode\":2.5}")]
    [InlineData("{\"StatusCode\":\"ok\"}")]
    [InlineData("{\"StatusMessage\":{}}")]
    [InlineData("{} {}")]
    public void Anything_else_is_not_an_envelope(string json) => Assert.ThrowsAny<JsonException>(() => Read(json));
}
