/*
 * Builds the first scene in a fixed order: the application object, the UI services, the sound
 * object, then the splash picture. The application object comes first because creating it sets the
 * base URL, which a command-line value may then replace. One HubAssets feeds both service objects,
 * and the splash is drawn with the kit of the UI services. Nothing here leads on to the login
 * scene; GameManager does that with a timer it starts on its first frame.
 */
using System.Numerics;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Sound;
using Morvix.Hub.Theme;
using Morvix.Hub.UiServices;
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.App;

/// <summary>
/// The first scene: the three service objects that stay (application, UI services, sound) and the
/// splash shown for the 3 seconds before the login scene.
/// </summary>
public static class SplashScene
{
    /// <summary>
    /// An empty BaseUrl, as "--base-url=" yields, still passes the null check, but SetBaseURL logs
    /// it and keeps the build's URL.
    /// </summary>
    public static void Build(Scene scene, HubOptions options)
    {
        scene.CreateRoot("GameManager").AddBehaviour<GameManager>();
        // The application object has chosen the build's base URL; an explicit one replaces it.
        if (options.BaseUrl != null) StaticStrings.SetBaseURL(options.BaseUrl);
        var assets = new HubAssets(scene.Host);
        var ui = CreateUIManager(scene, assets);
        CreateSoundManager(scene, assets);
        BuildSplash(Canvas.Create(scene, SceneNames.Canvas).Object, ui.Kit);
    }

    private static UIManager CreateUIManager(Scene scene, HubAssets assets)
    {
        // All templates are created from this one kit, so dialogs, toasts and loading views share
        // the same palette and sprites.
        var kit = new UiKit(ColorPalette.Hub, assets.LoadButtonSprites(), assets.LoadCoinSprites());
        return scene.CreateRoot("UIManager").AddBehaviour(new UIManager
        {
            ColorPalette = kit.Palette,
            ButtonSprites = kit.Buttons,
            CoinSprites = kit.Coins,
            toastTemplate = ToastTemplate.Create(kit),
            noInternetTemplate = NoInternetTemplate.Create(kit),
            dialogueTemplate = DialogueTemplate.Create(kit),
            gameLoadingTemplate = LoadingTemplate.Create(kit),
            CoinParentTemplate = CoinLayerTemplate.Create(),
        });
    }

    private static void CreateSoundManager(Scene scene, HubAssets assets)
    {
        // The audio system is taken from the host's services, so it must be registered before this
        // scene is built.
        var audio = scene.Host.Services.Get<IAudioSystem>();
        scene.CreateRoot("SoundManager").AddBehaviour(new SoundManager
        {
            musicSource = audio.CreateSource("Music"),
            soundSource = audio.CreateSource("Effects"),
            backgroundMusic = assets.Clip(audio, "music"),
            clickSound = assets.Clip(audio, "click"),
            clockSound = assets.Clip(audio, "clock"),
            CoinCollectSound = assets.Clip(audio, "coin"),
            AchievementSound = assets.Clip(audio, "achievement"),
        });
    }

    private static void BuildSplash(SceneObject canvas, UiKit kit)
    {
        UiKit.Fill(canvas, "Backdrop", -2).AddBehaviour<Image>().Color = UiKit.Backdrop;
        // A soft halo: three discs of the secondary indigo, fading outwards, ringed in gold.
        foreach (var (size, alpha) in new[] { (390f, 0.16f), (330f, 0.3f), (270f, 0.55f) })
        {
            // Half the size as corner radius rounds the square into a disc, 390 giving 195. The
            // discs share a centre, so their alphas add up towards the middle.
            var disc = UiKit.Surface(UiKit.Box(canvas, "Halo" + size, UiKit.Center, new Vector2(0, 80), new Vector2(size)),
                kit.Palette.secondary.WithAlpha(alpha), size / 2, clickTarget: true);
            // Of the three sizes only 270 passes, so the ring goes round the innermost disc.
            if (size < 300)
            {
                disc.OutlineColor = kit.Palette.primary.WithAlpha(0.35f);
                disc.OutlineWidth = 2;
            }
        }

        var coins = new[] { kit.Coins.Token, kit.Coins.Gold, kit.Coins.Diamond, kit.Coins.Cash };
        // Steps of 62 from -93 give -93, -31, 31 and 93, centred for four coins; another count
        // needs another start, -31 * (count - 1).
        for (var i = 0; i < coins.Length; i++)
            UiKit.Icon(canvas, "Coin" + i, coins[i], UiKit.Center, new Vector2(-93 + i * 62, 150), 50);

        kit.Heading(canvas, "Title", "MORVIX", UiKit.Center, new Vector2(0, 62), new Vector2(400, 80), 58);
        kit.TextBox(canvas, "Subtitle", "GAME HUB", UiKit.Center, new Vector2(0, 8), new Vector2(400, 36), 22,
            kit.Palette.TextSecondary, bold: true);

        // Spinner, loading text and version are placed from the bottom edge, at 150, 100 and 30,
        // so they keep their spacing whatever the canvas height.
        var spinner = UiKit.Icon(canvas, "Spinner", kit.Coins.Gold, UiKit.Bottom, new Vector2(0, 150), 44);
        spinner.Object.AddBehaviour<Pulse>();
        kit.TextBox(canvas, "Loading", LoadingDialogue.DefaultText, UiKit.Bottom, new Vector2(0, 100),
            new Vector2(300, 30), UiKit.SmallSize + 2, kit.Palette.TextSecondary);
        kit.TextBox(canvas, "Version", "v" + StaticStrings.VERSION, UiKit.Bottom, new Vector2(0, 30),
            new Vector2(300, 24), UiKit.SmallSize - 1, kit.Palette.TextSecondary.WithAlpha(0.7f));
    }
}
