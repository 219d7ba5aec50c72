using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Transactions;

/// <summary>
/// The transaction history: each time it is shown it fetches the player's transactions and lists them
/// in the server's order, one row each.
/// </summary>
public sealed class TransactionScreenManager : Behaviour
{
    public const string TransactionsPath = "api/ajax/get-user-transactions";
    public const string LoadingText = "Loading Transactions...";

    public SceneObject transactionItemParent = null!;
    public Template transactionItemTemplate = null!;
    public SceneObject noTransactionsText = null!;

    protected override void OnShown() => StartTask(GetUserTransactions());

    /// <summary>Requests the list behind the loading overlay.</summary>
    public IEnumerator<Wait> GetUserTransactions()
    {
        if (GameManager.Instance is not { } game) yield break;
        ListScreens.ShowLoading(LoadingText);
        yield return Wait.For(game.SendApiRequest<List<TransactionsItemData>>(null, StaticStrings.BASE_URL + TransactionsPath,
            transactions =>
            {
                HandleTransactions(transactions);
                ListScreens.HideLoading();
            },
            error =>
            {
                Log.LogError("{Error}", error);
                ListScreens.HideLoading();
            }));
    }

    /// <summary>Rebuilds the rows from the received list, in the server's order.</summary>
    public void HandleTransactions(List<TransactionsItemData>? transactions) =>
        ListScreens.Rebuild<TransactionsItemData, TransactionItem>(transactionItemParent, transactionItemTemplate,
            transactions, noTransactionsText, (row, item) => row.SetTransaction(item));
}
