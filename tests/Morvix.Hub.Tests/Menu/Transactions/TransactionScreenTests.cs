/*
 * Checks how the transaction screen turns server rows into list items, and how the list behaves
 * when it is empty, loading or refused. Row writes one transaction as JSON with valid defaults, so
 * a test names only the field it is about. ShowAsync scripts the list, leaves and re-enters the
 * screen and waits for the answer; the tests then read the built items through Rows. xUnit creates
 * a new instance for each test case, so every case has its own hub and request count.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Rendering;
using Morvix.Hub.Menu.Transactions;
using Morvix.Hub.Theme;

namespace Morvix.Hub.Tests.Menu.Transactions;

/// <summary>The transaction history against scripted answers: each row's words, colours and icons, and the list's states.</summary>
public sealed class TransactionScreenTests : IAsyncLifetime
{
    private const string Path = TransactionScreenManager.TransactionsPath;
    /// <summary>
    /// Six fractional digits are part of the form the screen converts to local time; a date with
    /// five is shown unconverted.
    /// </summary>
    private const string GoodDate = "2024-03-05 15:07:09.123456";

    private ListScreenHub hub = null!;

    public async Task InitializeAsync() => hub = await ListScreenHub.StartAsync();

    public async Task DisposeAsync() => await hub.DisposeAsync();

    private TransactionScreenManager Screen => hub.Menu.Menu.TransactionScreen.GetBehaviour<TransactionScreenManager>()!;

    /// <summary>
    /// Looks the items up again on every read, so a test that wants to compare with earlier rows
    /// must store the array first.
    /// </summary>
    private TransactionItem[] Rows => ListScreenHub.Rows<TransactionItem>(Screen.transactionItemParent);

    private ColorPalette Palette => hub.Menu.Ui.UI.ColorPalette;

    /// <summary>
    /// A null category or date is written as a JSON null and the key stays in the row.
    /// </summary>
    private static string Row(string trxId = "TX123", long amount = 100, int amountType = 1, int isCredit = 1, int status = 1,
        string? category = "signup", string description = "Welcome bonus", string? date = GoodDate) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["ID"] = 1,
            ["TrxID"] = trxId,
            ["Amount"] = amount,
            ["AmountType"] = amountType,
            ["IsCredit"] = isCredit,
            ["Status"] = status,
            ["RemainingBalance"] = 0,
            ["Category"] = category,
            ["Description"] = description,
            ["Date"] = date,
        });

    private async Task ShowAsync(params string[] rows)
    {
        // Counted before the taps so that the wait below is for this showing's request, even when
        // the test has already shown the list.
        var before = hub.Server.RequestsTo(Path).Count;
        hub.Server.Envelope(Path, 200, "[" + string.Join(",", rows) + "]");
        // The fetch is started by showing the screen, so it has to be left first; a second call
        // would otherwise find it already open.
        hub.Tap("GameNavItem");
        hub.Tap("TransactionNavItem");
        await hub.UntilAnsweredAsync(Path, before + 1);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass colours by property name and
    /// reflection looks them up. A name that is not a palette property ends in a null reference
    /// exception.
    /// </summary>
    private Color PaletteColour(string name) => (PaletteColor)typeof(ColorPalette).GetProperty(name)!.GetValue(Palette)!;

    [Fact]
    public async Task A_row_shows_reference_description_and_the_local_date_in_the_servers_order()
    {
        await ShowAsync(Row("TX123", description: "Welcome bonus"), Row("TX9", description: "Ludo entry"));

        Assert.Equal(["#TX123", "#TX9"], Rows.Select(r => r.textTrxId.Text));
        Assert.Equal(["Welcome bonus", "Ludo entry"], Rows.Select(r => r.textDescription.Text));
        Assert.Equal(hub.Menu.Game.FormatServerUtcDate(GoodDate, true), Rows[0].textDate.Text);
        Assert.Equal("TX123", Rows[0].itemData!.TrxID);
        Assert.False(Screen.noTransactionsText.ActiveSelf);
    }

    /// <summary>
    /// Only an IsCredit of 1 is green; 0 and 2 are both yellow. AmountType 1 takes the token icon,
    /// 2 the coin icon, and 3 and 4 the normal symbol. The text keeps up to two decimals: 1,234,567
    /// becomes 1.23M, while 750 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(2500, 1, 1, "2.5K", "Green", "Token")]
    [InlineData(750, 2, 0, "750", "Yellow", "Coin")]
    [InlineData(1_234_567, 2, 1, "1.23M", "Green", "Coin")]
    [InlineData(40, 1, 2, "40", "Yellow", "Token")]
    [InlineData(5, 3, 1, "5", "Green", "Normal")]
    [InlineData(5, 4, 0, "5", "Yellow", "Normal")]
    public async Task The_amount_is_shortened_coloured_by_credit_or_debit_and_carries_its_currency_icon(long amount, int amountType,
        int isCredit, string text, string colour, string icon)
    {
        await ShowAsync(Row(amount: amount, amountType: amountType, isCredit: isCredit));

        var row = Assert.Single(Rows);
        Assert.Equal(text, row.textAmount.Text);
        Assert.Equal(PaletteColour(colour), row.textAmount.Color);
        var expected = icon switch { "Token" => row.TokenSprite, "Coin" => row.CoinSprite, _ => row.NormalSymbol };
        Assert.Same(expected, row.CoinTypeImage.Sprite);
    }

    /// <summary>
    /// The values 3 and -1 lie outside the known 0 to 2, so the row keeps the word and colour its
    /// template came with.
    /// </summary>
    [Theory]
    [InlineData(0, "Pending", "Yellow")]
    [InlineData(1, "Success", "Green")]
    [InlineData(2, "Failed", "Red")]
    [InlineData(3, TransactionScreenScene.DefaultStatus, "TextSecondary")]
    [InlineData(-1, TransactionScreenScene.DefaultStatus, "TextSecondary")]
    public async Task The_status_shows_its_word_in_its_colour_and_others_keep_the_templates(int status, string word, string colour)
    {
        await ShowAsync(Row(status: status));

        var row = Assert.Single(Rows);
        Assert.Equal(word, row.textStatus.Text);
        Assert.Equal(PaletteColour(colour), row.textStatus.Color);
    }

    /// <summary>
    /// The match is case-sensitive: "redeem" gets the normal symbol, while "Redeem" falls through
    /// to the template's icon.
    /// </summary>
    [Theory]
    [InlineData("ludo-token", "Ludo")]
    [InlineData("ludo-coin", "Ludo")]
    [InlineData("redeem", "Normal")]
    [InlineData("getcash", "Normal")]
    [InlineData("Redeem", "Template")]
    [InlineData("LUDO-COIN", "Template")]
    [InlineData("task", "Template")]
    [InlineData(null, "Template")]
    public async Task The_category_icon_follows_the_exact_category(string? category, string icon)
    {
        // The first row has no category and therefore shows the untouched template icon, which
        // serves as the reference for the second.
        await ShowAsync(Row(category: null), Row(category: category));

        var (template, row) = (Rows[0], Rows[1]);
        var expected = icon switch
        {
            "Ludo" => row.LudoGameTypeSymbol,
            "Normal" => row.NormalSymbol,
            _ => template.CategoryImage.Sprite,
        };
        Assert.Same(expected, row.CategoryImage.Sprite);
        // Without these two checks a template that happened to use one of the special icons would
        // let the "Template" cases pass for the wrong reason.
        Assert.NotSame(row.LudoGameTypeSymbol, template.CategoryImage.Sprite);
        Assert.NotSame(row.NormalSymbol, template.CategoryImage.Sprite);
    }

    [Fact]
    public async Task A_date_in_another_form_is_shown_as_received_and_every_other_row_is_still_built()
    {
        // B has the T and Z form and E only five fractional digits, so both are shown as received.
        // C and D have no date at all and show NoDate. A and F are well formed and frame the
        // others.
        await ShowAsync(Row("A"), Row("B", date: "2024-03-05T15:07:09Z"), Row("C", date: ""), Row("D", date: null),
            Row("E", date: "2024-03-05 15:07:09.12345"), Row("F"));

        Assert.Equal(["#A", "#B", "#C", "#D", "#E", "#F"], Rows.Select(r => r.textTrxId.Text));
        var local = hub.Menu.Game.FormatServerUtcDate(GoodDate, true);
        Assert.Equal([local, "2024-03-05T15:07:09Z", TransactionItem.NoDate, TransactionItem.NoDate, "2024-03-05 15:07:09.12345", local],
            Rows.Select(r => r.textDate.Text));
        // B's status is set although its date was not understood, and F shows that building went
        // on to the end.
        Assert.Equal(["Success", "Success"], new[] { Rows[1], Rows[5] }.Select(r => r.textStatus.Text));
        Assert.False(hub.Menu.LoadingShown);
        // One warning each for B and E; the empty and the null date are not reported.
        Assert.Equal(2, hub.Menu.Hub.Host.Logs.Messages(LogLevel.Warning).Count(m => m.Contains("unknown form")));
        Assert.Empty(hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task An_empty_list_removes_the_rows_and_shows_the_message_until_a_list_with_rows_comes()
    {
        await ShowAsync(Row("A"), Row("B"));
        // No arguments script an empty array, which is a successful answer and not a failure.
        await ShowAsync();
        Assert.Empty(Rows);
        Assert.True(Screen.noTransactionsText.ActiveSelf);

        // The message has to go away again by itself once rows arrive.
        await ShowAsync(Row("C"));
        Assert.Equal(["#C"], Rows.Select(r => r.textTrxId.Text));
        Assert.False(Screen.noTransactionsText.ActiveSelf);
    }

    [Fact]
    public async Task Each_showing_fetches_behind_the_overlay_keeping_the_rows_and_a_failure_changes_nothing_on_screen()
    {
        await ShowAsync(Row("A"));
        // Keeps the items themselves, so the later comparisons are against the rows built before
        // the second fetch.
        var earlier = Rows;
        hub.Tap("GameNavItem");

        var answer = new TaskCompletionSource();
        // The refusal is held back until the test completes the source, which leaves time to look
        // at the screen while loading.
        hub.Server.Answer(Path, "{\"StatusCode\":500,\"StatusMessage\":\"History is resting\"}", holdUntil: answer.Task);
        hub.Tap("TransactionNavItem");
        // The first request came from ShowAsync, so the second is the one now being held.
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => hub.Server.RequestsTo(Path).Count == 2));
        // A few more frames show that the overlay and the old rows last while the answer is
        // outstanding.
        hub.Menu.Hub.Host.StepFrames(5);
        Assert.True(hub.Menu.LoadingShown);
        Assert.Equal(TransactionScreenManager.LoadingText, hub.LoadingText);
        Assert.Equal(earlier, Rows);

        answer.SetResult();
        await hub.UntilAnsweredAsync(Path, 2);
        Assert.Equal(earlier, Rows);
        // A failed fetch must not look like an empty history, so the message stays hidden.
        Assert.False(Screen.noTransactionsText.ActiveSelf);
        Assert.Empty(hub.Toasts);
        // The server's message reaches the error log only; the player gets no toast.
        Assert.Contains("History is resting", hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error));
    }
}
