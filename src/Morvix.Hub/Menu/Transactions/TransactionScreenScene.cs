/*
 * Builds the transaction history screen and hands back its manager. Build gets the list parent and
 * the empty message from ListScreenScene, passes both to the manager with the row template, and
 * attaches the manager last. The template lays out each row and sets defaults that
 * TransactionItem.SetTransaction overwrites where the data calls for it.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Theme;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Transactions;

/// <summary>The transaction history: the list of transactions, the no-transactions message and the row template.</summary>
public static class TransactionScreenScene
{
    public const float RowHeight = 80;
    /// <summary>
    /// Stays visible when a transaction's status is none of 0, 1 and 2.
    /// </summary>
    public const string DefaultStatus = "Unknown";

    public static TransactionScreenManager Build(SceneObject screen, UiKit kit)
    {
        var (rows, empty) = ListScreenScene.Build(screen, kit, "History", "Every reward and payment you made.",
            "No transactions yet. Rewards and matches will show up here.");
        var manager = new TransactionScreenManager
        {
            transactionItemParent = rows,
            transactionItemTemplate = ItemTemplate(kit, new HubAssets(screen.Host)),
            noTransactionsText = empty,
        };
        // Attached once the fields are set, because OnShown starts a request whose result is
        // written through them.
        screen.AddBehaviour(manager);
        return manager;
    }

    // Category badge on the left; description, reference and date beside it; amount and status on the right.
    public static Template ItemTemplate(UiKit kit, HubAssets assets)
    {
        // Looked up once per template, outside the lambda, so the rows share these sprites instead
        // of each fetching its own.
        var ludo = assets.Sprite("SymbolLudo");
        var normal = assets.Sprite("SymbolNormal");
        var reward = assets.Sprite("SymbolReward");
        return new Template("TransactionItem", parent =>
        {
            // Three text lines hang from the row's top at 8, 34 and 54, so the last one has 26 of
            // the 80 units left.
            var row = kit.ListRow(parent, "TransactionItem", RowHeight);
            var item = new TransactionItem
            {
                CoinSprite = kit.Coins.Gold,
                TokenSprite = kit.Coins.Token,
                LudoGameTypeSymbol = ludo,
                NormalSymbol = normal,
            };
            // The reward symbol is the default for categories SetTransaction has no case for,
            // which is why TransactionItem needs no field for it.
            item.CategoryImage = UiKit.Icon(row, "CategoryImage", reward, new Vector2(0, 0.5f), new Vector2(12, 0), 46);
            // The description runs up to the amount, which is short ("2.5K"); the lines below are shorter still.
            item.textDescription = kit.RowText(row, "textDescription", new Vector2(0, 1), new Vector2(68, -8), 244,
                UiKit.BodySize - 2, kit.Palette.TextPrimary, HorizontalAlign.Left, bold: true);
            item.textTrxId = kit.RowText(row, "textTrxId", new Vector2(0, 1), new Vector2(68, -34), 210,
                UiKit.SmallSize - 2, kit.Palette.TextSecondary, HorizontalAlign.Left);
            item.textDate = kit.RowText(row, "textDate", new Vector2(0, 1), new Vector2(68, -54), 210,
                UiKit.SmallSize - 2, kit.Palette.TextSecondary, HorizontalAlign.Left);
            // The icon takes 12 to 38 units in from the right edge, so the amount starts at 44 to
            // stay clear of it.
            item.CoinTypeImage = UiKit.Icon(row, "CoinTypeImage", kit.Coins.Token, Vector2.One, new Vector2(-12, -12), 26);
            item.textAmount = kit.RowText(row, "textAmount", Vector2.One, new Vector2(-44, -9), 80, UiKit.CaptionSize,
                kit.Palette.TextPrimary, HorizontalAlign.Right, bold: true);
            item.textStatus = kit.RowText(row, "textStatus", new Vector2(1, 0), new Vector2(-12, 12), 110, UiKit.SmallSize,
                kit.Palette.TextSecondary, HorizontalAlign.Right);
            item.textStatus.Text = DefaultStatus;
            row.AddBehaviour(item);
            return row;
        });
    }
}
