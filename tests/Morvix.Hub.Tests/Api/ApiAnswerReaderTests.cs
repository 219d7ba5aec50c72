/*
 * Feeds JSON text to the answer reader and checks the envelope (status and message) apart from the
 * data inside it. Malformed JSON, or a root that is an array, throws. Data that does not fit the
 * requested type still returns the envelope, with Converted false and an error text. A root of
 * null gives no answer at all.
 */
using System.Text;
using System.Text.Json;
using Morvix.Hub.Api.Json;
using Morvix.Hub.Api.Records;

namespace Morvix.Hub.Tests.Api;

// Both paths of the reader: the one-pass decode of a compiled envelope, and the envelope read on
// its own with the data converted after (taken when the first fails or the type has no envelope).
public sealed class ApiAnswerReaderTests
{
    private static ApiAnswer<T>? Read<T>(string json) => ApiAnswerReader.Read<T>(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Names match regardless of case, numbers and strings stand in for one another, an enum comes
    /// as a name or a number, and the unknown field is skipped.
    /// </summary>
    [Theory]
    [InlineData("""{"StatusCode":200,"Data":{"CoinType":"Coin","CoinAmount":"40"}}""")]
    [InlineData("""{"data":{"cointype":2,"coinamount":40},"statuscode":"200","extra":[]}""")]
    public void Data_is_converted_with_the_envelope(string json)
    {
        var prize = Read<Prizes>(json)!.Value;
        Assert.Equal((200, true, true), (prize.StatusCode, prize.HasData, prize.Converted));
        Assert.Equal((CoinType.Coin, 40), (prize.Data!.CoinType, prize.Data.CoinAmount));

        var sameThroughTheSlowPath = Read<UserData>("""{"StatusCode":200,"Data":{"UserID":5,"Balance":"7"}}""")!.Value;
        Assert.Equal(("5", 7), (sameThroughTheSlowPath.Data!.UserID, sameThroughTheSlowPath.Data.Balance));
    }

    [Fact]
    public void A_null_data_differs_from_a_missing_one()
    {
        var nullData = Read<Prizes>("""{"StatusCode":200,"Data":null}""")!.Value;
        var noData = Read<Prizes>("""{"StatusCode":200}""")!.Value;
        Assert.Equal((true, true, null), (nullData.HasData, nullData.Converted, nullData.Data));
        Assert.Equal((false, false), (noData.HasData, noData.Converted));

        // JsonElement is a struct, so a null arrives as an element of kind Null, not as a null
        // reference.
        var element = Read<JsonElement>("""{"StatusCode":200,"Data":null}""")!.Value;
        Assert.Equal((true, JsonValueKind.Null), (element.Converted, element.Data.ValueKind));
    }

    /// <summary>
    /// Gold is no CoinType, and an array is no object. The second row puts the bad data first, so
    /// the reader must get past it to find the status.
    /// </summary>
    [Theory]
    [InlineData("""{"StatusCode":200,"StatusMessage":"ok","Data":{"CoinType":"Gold"}}""", 200)]
    [InlineData("""{"Data":[1,2],"StatusCode":500,"StatusMessage":"ok"}""", 500)]
    public void Data_of_the_wrong_shape_still_gives_the_envelope(string json, int status)
    {
        var answer = Read<Prizes>(json)!.Value;
        Assert.Equal((status, "ok", true, false), (answer.StatusCode, answer.StatusMessage, answer.HasData, answer.Converted));
        Assert.False(string.IsNullOrEmpty(answer.DataError));
    }

    /// <summary>
    /// The rows are an unclosed envelope, a trailing comma after bad data, text after the end, and
    /// an array root. The second shows that a data failure does not hide a broken envelope.
    /// ThrowsAny also admits types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("""{"StatusCode":200,"Data":{"CoinType":1}""")]
    [InlineData("""{"StatusCode":200,"Data":{"CoinType":"Gold"},}""")]
    [InlineData("""{"Data":{"CoinType":1}} trailing""")]
    [InlineData("""[{"StatusCode":200}]""")]
    public void A_broken_envelope_fails_whatever_its_data(string json) =>
        Assert.ThrowsAny<JsonException>(() => Read<Prizes>(json));

    [Fact]
    public void The_literal_null_is_no_answer() => Assert.Null(Read<Prizes>("null"));

    [Fact]
    public void A_type_the_hub_does_not_decode_is_a_data_failure_not_a_crash()
    {
        var answer = Read<Version>("""{"StatusCode":200,"Data":"1.0"}""")!.Value;
        Assert.Equal((200, false), (answer.StatusCode, answer.Converted));
    }
}
