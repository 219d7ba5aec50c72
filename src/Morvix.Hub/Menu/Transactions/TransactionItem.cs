/*
 * Fills one history row from a transaction record. SetTransaction writes texts, colours and icons
 * into widgets the row template has already assigned, and gets the formatted date and amount from
 * GameManager. Status and category values it does not recognise leave the template's defaults in
 * place.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Transactions;

/// <summary>One row of the transaction history: reference, description, local date, amount, currency, category and status.</summary>
public sealed class TransactionItem : Behaviour
{
    public const string NoDate = "—";

    public TransactionsItemData? itemData;
    public Label textTrxId = null!;
    public Label textAmount = null!;
    public Label textDate = null!;
    public Label textStatus = null!;
    public Label textDescription = null!;
    public Image CoinTypeImage = null!;
    public Image CategoryImage = null!;
    public Sprite CoinSprite = null!;
    public Sprite TokenSprite = null!;
    public Sprite LudoGameTypeSymbol = null!;
    public Sprite NormalSymbol = null!;

    public void SetTransaction(TransactionsItemData item)
    {
        // Without a game or its UI the row keeps its template contents and itemData is not set.
        if (GameManager.Instance is not { uiManager: { } ui } game) return;
        var palette = ui.ColorPalette;
        itemData = item;
        textDescription.Text = item.Description ?? "";
        textTrxId.Text = "#" + item.TrxID;
        textDate.Text = LocalDate(game, item);
        // There is no default case: another value, such as 3, leaves the template's text, Unknown,
        // in its secondary colour.
        switch (item.Status)
        {
            case 0: Paint(textStatus, "Pending", palette.Yellow); break;
            case 1: Paint(textStatus, "Success", palette.Green); break;
            case 2: Paint(textStatus, "Failed", palette.Red); break;
        }
        // An amount type that is neither coin nor token gets NormalSymbol instead of keeping the
        // template's token icon.
        CoinTypeImage.Sprite = (CoinType)item.AmountType switch
        {
            CoinType.Coin => CoinSprite,
            CoinType.Token => TokenSprite,
            _ => NormalSymbol,
        };
        // Only the value 1 counts as a credit and turns green; other values are yellow.
        Paint(textAmount, game.FormatAmount(item.Amount), item.IsCredit == 1 ? palette.Green : palette.Yellow);
        // Other categories, null included, keep the reward symbol the template put there.
        switch (item.Category)
        {
            case "ludo-token" or "ludo-coin": CategoryImage.Sprite = LudoGameTypeSymbol; break;
            case "redeem" or "getcash": CategoryImage.Sprite = NormalSymbol; break;
        }
    }

    // A date in another form is shown as received rather than leaving the list half built.
    private string LocalDate(GameManager game, TransactionsItemData item)
    {
        if (string.IsNullOrEmpty(item.Date)) return NoDate;
        try
        {
            // Only a FormatException is handled below; other exceptions pass on to
            // SetTransaction's caller.
            return game.FormatServerUtcDate(item.Date, true);
        }
        catch (FormatException)
        {
            Log.LogWarning("Transaction {TrxId} has a date in an unknown form: {Date}", item.TrxID, item.Date);
            return item.Date;
        }
    }

    private static void Paint(Label label, string text, Color color)
    {
        label.Text = text;
        label.Color = color;
    }
}
