/*
 * Pins how HubJson turns server JSON into records and records back into JSON. Most tests decode a
 * literal and compare typed fields; the last ones and the enumeration test also compare the exact
 * text written. Together they set the tolerance of the reader: key case, unknown keys and quoted
 * numbers are accepted, but a value that does not fit its field fails the whole record. The tests
 * share no state except the Unconvertible list, which feeds one theory.
 */
using System.Text;
using System.Text.Json;
using Morvix.Hub.Api.Json;
using Morvix.Hub.Api.Records;
using Morvix.Hub.Images;

namespace Morvix.Hub.Tests.Api;

public sealed class RecordJsonTests
{
    [Fact]
    public void Keys_in_any_case_decode_alike()
    {
        const string declared = """{"RefreshToken":"r","JWT_Token":"a","UserID":"u"}""";
        const string lower = """{"refreshtoken":"r","jwt_token":"a","userid":"u"}""";
        foreach (var json in new[] { declared, lower })
        {
            var pair = HubJson.Deserialize<RefreshTokenData>(json)!;
            Assert.Equal(("r", "a", "u"), (pair.RefreshToken, pair.JWT_Token, pair.UserID));
        }

        // The same rule holds for numbers, enumerations and booleans: outof reaches OutOF, and
        // rewardtype 2 becomes CoinType.Coin.
        var task = HubJson.Deserialize<GetTaskStatusData>("""{"rewardtype":2,"tasktype":1,"reward":5,"outof":10,"completed":3,"claimed":true}""")!;
        Assert.Equal((CoinType.Coin, TaskType.Refer, 5, 10, 3, true),
            (task.RewardType, task.TaskType, task.Reward, task.OutOF, task.Completed, task.Claimed));
    }

    [Fact]
    public void Unknown_keys_are_skipped_and_absent_keys_keep_their_defaults()
    {
        var details = HubJson.Deserialize<GetUserDetailsData>("""{"Name":"Rafi","Extra":{"deep":[1,2]},"Another":null}""")!;
        Assert.Equal("Rafi", details.Name);
        Assert.Null(details.Email);
        Assert.Equal(0, details.TokenBalance);
        Assert.False(details.IsActive);

        // An absent list stays null instead of becoming empty, so users of CoinAmounts must allow
        // for null.
        var reward = HubJson.Deserialize<DailyRewardStatusData>("{}")!;
        Assert.Null(reward.CoinAmounts);
        Assert.Equal(0, reward.Completed);
    }

    /// <summary>
    /// The 15-digit case is beyond 32 bits and still keeps every digit. Quoted and bare forms give
    /// the same text, so ids compare equal whichever way the server sends them.
    /// </summary>
    [Theory]
    [InlineData("""{"UserID":123456789012345}""", "123456789012345")]
    [InlineData("""{"UserID":"123456789012345"}""", "123456789012345")]
    [InlineData("""{"UserID":-7}""", "-7")]
    public void A_number_is_read_for_a_text_field_as_its_decimal_text(string json, string expected) =>
        Assert.Equal(expected, HubJson.Deserialize<LeaderboardItemData>(json)!.UserID);

    /// <summary>
    /// The values sit exactly on the limits of int and long; one step further, 2147483648 for ID,
    /// is among the Unconvertible cases.
    /// </summary>
    [Fact]
    public void Numeric_texts_are_read_for_number_fields_within_their_ranges()
    {
        var row = HubJson.Deserialize<TransactionsItemData>(
            """{"ID":"2147483647","Amount":"9223372036854775807","RemainingBalance":-9223372036854775808,"AmountType":"1"}""")!;
        Assert.Equal((int.MaxValue, long.MaxValue, long.MinValue, 1), (row.ID, row.Amount, row.RemainingBalance, row.AmountType));

        var daily = HubJson.Deserialize<DailyRewardStatusData>("""{"CoinAmounts":[10,"20",30],"CanClaim":true}""")!;
        Assert.Equal([10, 20, 30], daily.CoinAmounts!);
    }

    /// <summary>
    /// Names match in any case, as diamond shows, and digits inside quotes count as a number, so
    /// "4" becomes Cash.
    /// </summary>
    [Theory]
    [InlineData("""{"CoinType":1,"CoinAmount":5}""", CoinType.Token)]
    [InlineData("""{"CoinType":"Coin","CoinAmount":5}""", CoinType.Coin)]
    [InlineData("""{"CoinType":"diamond","CoinAmount":5}""", CoinType.Diamond)]
    [InlineData("""{"CoinType":"4","CoinAmount":5}""", CoinType.Cash)]
    public void An_enumeration_is_read_from_its_number_or_its_name(string json, CoinType expected) =>
        Assert.Equal(expected, HubJson.Deserialize<Prizes>(json)!.CoinType);

    [Fact]
    public void Enumerations_are_written_as_numbers() =>
        Assert.Equal("""{"CoinType":2,"CoinAmount":40}""",
            HubJson.Serialize(new Prizes { CoinType = CoinType.Coin, CoinAmount = 40 }));

    /// <summary>
    /// Each text breaks one field of TransactionsItemData: ID is an int, Amount a long, TrxID and
    /// Date are texts. A text field takes numbers but not booleans, objects or arrays, and the last
    /// case puts an array where the record itself should be.
    /// </summary>
    public static TheoryData<string> Unconvertible => new()
    {
        """{"ID":2147483648}""",              // beyond 32 bits
        """{"Amount":9223372036854775808}""", // beyond 64 bits
        """{"ID":1.5}""",
        """{"ID":"twelve"}""",
        """{"ID":true}""",
        """{"TrxID":{"a":1}}""",
        """{"TrxID":true}""",
        """{"Date":["2026"]}""",
        """[{"ID":1}]""",
    };

    [Theory]
    [MemberData(nameof(Unconvertible))]
    public void A_value_that_does_not_convert_fails_the_whole_record(string json) =>
        Assert.Throws<JsonException>(() => HubJson.Deserialize<TransactionsItemData>(json));

    /// <summary>
    /// Enum.Parse accepts a comma-separated list and would combine Token (1) and Coin (2) into 3,
    /// so "Token, Coin" has to be turned down by the reader itself.
    /// </summary>
    [Theory]
    [InlineData("""{"CoinType":"Gold","CoinAmount":1}""")]
    [InlineData("""{"CoinType":"Token, Coin","CoinAmount":1}""")]
    [InlineData("""{"CoinType":1.5,"CoinAmount":1}""")]
    [InlineData("""{"CoinType":1,"CoinAmount":false}""")]
    public void An_unknown_member_name_or_a_wrong_kind_fails_the_record(string json) =>
        Assert.Throws<JsonException>(() => HubJson.Deserialize<Prizes>(json));

    [Fact]
    public void Leaderboard_prize_positions_are_the_keys_of_an_object()
    {
        var board = HubJson.Deserialize<GetLeaderboardData>(
            """{"Prizes":{"1":{"CoinType":1,"CoinAmount":500},"2":{"CoinType":2,"CoinAmount":300},"3":{"CoinType":2,"CoinAmount":100}},"TimeRemainingSeconds":"3600","Leaderboard":[{"UserID":7,"Rank":1}]}""")!;
        // The JSON keys "1", "2" and "3" arrive as integers. They are sorted before the comparison
        // because the order of a dictionary's keys is not something to rely on.
        Assert.Equal([1, 2, 3], board.Prizes!.Keys.Order());
        Assert.Equal((CoinType.Token, 500), (board.Prizes[1].CoinType, board.Prizes[1].CoinAmount));
        Assert.Equal(3600, board.TimeRemainingSeconds);
        Assert.Equal("7", board.Leaderboard!.Single().UserID);
    }

    [Fact]
    public void Lists_of_records_decode()
    {
        // One list may mix a name and a number for the same enumeration, since each element is
        // converted by itself.
        var tasks = HubJson.Deserialize<List<GetTaskStatusData>>("""[{"TaskType":"Daily"},{"TaskType":1}]""")!;
        Assert.Equal([TaskType.Daily, TaskType.Refer], tasks.Select(t => t.TaskType));
    }

    [Fact]
    public void The_cache_metadata_keeps_its_declared_key()
    {
        var meta = new CacheMeta { urlToTimestamp = new() { ["http://x/a.png"] = 1767268800 } };
        var json = HubJson.Serialize(meta);
        // The exact text matters because the member's name is the stored key: after a rename,
        // metadata written earlier would have an unknown key, which is skipped, and the map would
        // come back null.
        Assert.Equal("""{"urlToTimestamp":{"http://x/a.png":1767268800}}""", json);
        Assert.Equal(1767268800, HubJson.Deserialize<CacheMeta>(json)!.urlToTimestamp!["http://x/a.png"]);
    }

    [Fact]
    public void A_body_keeps_the_callers_order_and_writes_enumerations_as_numbers()
    {
        // OrderedDictionary writes its entries in the order they were added. The values are typed
        // as object, so the writer has to find the enumeration from the run-time type to write
        // Token as 1.
        var body = new OrderedDictionary<string, object?>
        {
            ["coin_amount"] = 500,
            ["from_coin"] = CoinType.Token,
            ["to_coin"] = CoinType.Coin,
            ["user_id"] = "42",
        };
        Assert.Equal("""{"coin_amount":500,"from_coin":1,"to_coin":2,"user_id":"42"}""",
            Encoding.UTF8.GetString(HubJson.WriteBody(body)));
    }
}
