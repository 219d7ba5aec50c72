using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

public sealed class ParseQueryTests
{
    public static TheoryData<string?, string[]> Cases => new()
    {
        { null, [] },
        { "   ", [] },
        { "?", [] },
        { "?access_token=a&refresh_token=r&uid=7", ["access_token=a", "refresh_token=r", "uid=7"] },
        // A later equal key replaces the earlier one.
        { "uid=1&uid=2", ["uid=2"] },
        // Keys and values are percent-decoded; "+" is not a space here.
        { "uid=a%20b%3D%26&tok%5Fen=x+y", ["uid=a b=&", "tok_en=x+y"] },
        // Only the first "=" splits: the rest belongs to the value.
        { "access_token=abc==", ["access_token=abc=="] },
        // A piece without "=" has an empty value; a piece starting with "=" and empty pieces are skipped.
        { "flag&=orphan&&uid=3&", ["flag=", "uid=3"] },
        { "??uid=1", ["?uid=1"] },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Reads_a_query_text_into_a_map(string? query, string[] expected)
    {
        var values = LoginSceneManager.ParseQuery(query);
        Assert.Equal(expected.Order(), values.Select(v => v.Key + "=" + v.Value).Order());
    }
}
