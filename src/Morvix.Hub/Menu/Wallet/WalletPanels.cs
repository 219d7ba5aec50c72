using Morvix.Engine.Scenes;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>The panels the profile screen opens.</summary>
public sealed record WalletPanels(SceneObject RedeemCode, SceneObject GetCash, SceneObject Exchange, SceneObject ReferAFriend);
