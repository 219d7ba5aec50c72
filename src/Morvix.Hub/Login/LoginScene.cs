/*
 * Builds the login scene's object tree in code and wires it to a LoginSceneManager. Build makes
 * the canvas, the kit and the manager first, because the later steps draw on the canvas and bind
 * clicks to the manager's methods. The button, browser-wait and checking groups are handed to the
 * manager's fields and all start hidden; the manager then decides at run time which one is seen.
 * Brand and policy link sit directly on the canvas, so they stay visible while the groups change.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;
using Morvix.Hub.Sound;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Login;

/// <summary>
/// The sign-in screen: the brand at the top, a card with the Google and guest sign-in buttons (the
/// group the controller shows and hides) and the policy link at the bottom.
/// </summary>
public static partial class LoginScene
{
    public const string ManagerName = "LoginSceneManager";
    /// <summary>
    /// These paths repeat the names passed to the builders below and take the canvas to be named
    /// "Canvas"; rename an object and its path together.
    /// </summary>
    public const string ButtonsPath = "Canvas/LoginButtons";
    public const string GoogleButtonPath = ButtonsPath + "/Card/GoogleLoginButton";
    public const string GuestButtonPath = ButtonsPath + "/Card/GuestLoginButton";
    public const string PolicyButtonPath = "Canvas/PolicyButton";
    public const string CheckingPath = "Canvas/CheckingSignIn";

    /// <summary>
    /// Shared by the sign-in card, the browser-wait card and the checking group, which take turns
    /// in one place.
    /// </summary>
    private static readonly Vector2 CardSize = new(390, 300);
    private static readonly Vector2 ButtonSize = new(330, 64);

    public static void Build(Scene scene)
    {
        var canvas = Canvas.Create(scene, SceneNames.Canvas).Object;
        var kit = UiKit.For(scene);
        var manager = scene.CreateRoot(ManagerName).AddBehaviour<LoginSceneManager>();

        UiKit.Fill(canvas, "Backdrop", -2).AddBehaviour<Image>().Color = UiKit.Backdrop;
        BuildBrand(canvas, kit);
        manager.LoginButtonObject = BuildButtons(canvas, kit, manager);
        manager.BrowserWaitObject = BuildBrowserWait(canvas, kit, manager);
        manager.CheckingObject = BuildChecking(canvas, kit);
        BuildPolicyLink(canvas, kit, manager);
    }

    private static void BuildBrand(SceneObject canvas, UiKit kit)
    {
        // The radius 85 is half of 170, which makes the square a circle. The logo shares its
        // centre: 50 + 170/2 and 75 + 120/2 are both 135 below the top.
        var ring = UiKit.Surface(UiKit.Box(canvas, "LogoRing", UiKit.Top, new Vector2(0, -50), new Vector2(170)), kit.Palette.secondary, 85);
        ring.OutlineColor = kit.Palette.primary.WithAlpha(0.8f);
        ring.OutlineWidth = 3;
        UiKit.Icon(canvas, "Logo", kit.Coins.Token, UiKit.Top, new Vector2(0, -75), 120);

        kit.Heading(canvas, "BrandTitle", "MORVIX", UiKit.Top, new Vector2(0, -234), new Vector2(400, 72), 52);
        kit.TextBox(canvas, "BrandSubtitle", "GAME HUB", UiKit.Top, new Vector2(0, -302), new Vector2(400, 32), 20,
            kit.Palette.TextSecondary, bold: true);
    }

    private static SceneObject BuildButtons(SceneObject canvas, UiKit kit, LoginSceneManager manager)
    {
        // One group, the card's shadow included, so hiding it leaves nothing behind.
        var group = UiKit.Fill(canvas, "LoginButtons");
        // Hidden until the manager finds no stored refresh token or a resume is refused, so a
        // returning player is not offered the buttons while the stored sign-in is tried.
        group.SetActive(false);
        var card = kit.Panel(group, "Card", UiKit.Center, new Vector2(0, -125), CardSize);
        kit.TextBox(card, "Prompt", "Sign in to play", UiKit.Top, new Vector2(0, -26), new Vector2(340, 34),
            UiKit.TitleSize, kit.Palette.primary, bold: true);
        kit.TextBox(card, "Hint", "Keep your coins and rewards on every device", UiKit.Top, new Vector2(0, -62),
            new Vector2(340, 26), UiKit.SmallSize, kit.Palette.TextSecondary);

        var google = SignInButton(card, kit, "GoogleLoginButton", kit.Buttons.Blue, "Sign in with Google", new Vector2(0, -110),
            manager.OnGoogleLoginButtonClick);
        // Anchored at the left middle of the button: 44 high in 64 leaves 10 above and below,
        // matching the 10 on the left.
        var badge = UiKit.Box(google.Object, "GoogleBadge", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(44));
        UiKit.Surface(badge, Color.White, 22);
        kit.Text(UiKit.Fill(badge, "Letter"), "G", UiKit.TitleSize, new Color(66, 133, 244), bold: true);

        // 86 below the Google button; with a height of 64 that leaves a gap of 22.
        SignInButton(card, kit, "GuestLoginButton", kit.Buttons.Green, "Play as Guest", new Vector2(0, -196),
            manager.OnGuestLoginButtonClicked);
        return group;
    }

    // Shown while the credential store is still being opened, where the buttons will come.
    private static SceneObject BuildChecking(SceneObject canvas, UiKit kit)
    {
        var group = UiKit.Box(canvas, "CheckingSignIn", UiKit.Center, new Vector2(0, -125), CardSize);
        // Turned on only when the credential store is not ready at the first frame.
        group.SetActive(false);
        UiKit.Icon(group, "Spinner", kit.Coins.Gold, UiKit.Center, new Vector2(0, 30), 44).Object.AddBehaviour<Pulse>();
        kit.TextBox(group, "Text", LoginSceneManager.CheckingText, UiKit.Center, new Vector2(0, -25), new Vector2(340, 30),
            UiKit.BodySize, kit.Palette.TextSecondary);
        return group;
    }

    /// <summary>
    /// Gives the sign-in and Cancel buttons one size and click behaviour; the button is returned so
    /// that a caller can add to it, as the Google badge does.
    /// </summary>
    private static Button SignInButton(SceneObject card, UiKit kit, string name, Sprite sprite, string caption, Vector2 position,
        Action onClick)
    {
        var button = kit.ClickButton(card, name, sprite, caption, UiKit.Top, position, ButtonSize, onClick);
        // A repeated Google click would start a new pending sign-in with another state, and the
        // link of the first page would then be refused.
        button.Object.AddBehaviour<PreventSecondClick>();
        return button;
    }

    private static void BuildPolicyLink(SceneObject canvas, UiKit kit, LoginSceneManager manager)
    {
        kit.TextBox(canvas, "Agreement", "By signing in you agree to our", UiKit.Bottom, new Vector2(0, 78),
            new Vector2(400, 24), UiKit.SmallSize, kit.Palette.TextSecondary);
        var link = UiKit.Box(canvas, "PolicyButton", UiKit.Bottom, new Vector2(0, 36), new Vector2(320, 40));
        // An invisible surface that takes the clicks, so the whole 320 × 40 box is the target and
        // not just the letters.
        UiKit.Surface(link, Color.Transparent, 0, clickTarget: true);
        var button = link.AddBehaviour<Button>();
        kit.Text(UiKit.Fill(link, "Text"), "Privacy Policy & Terms", UiKit.BodySize, kit.Palette.primary, bold: true);
        button.OnClick.Bind(manager.OnPolicyBtnClicked);
        link.AddBehaviour<PlayClickSound>();
    }
}
