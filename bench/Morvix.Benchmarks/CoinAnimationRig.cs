using System.Numerics;
using Morvix.Desktop.Platform;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;
using Morvix.Testing;

namespace Morvix.Benchmarks;

/// <summary>
/// The headless hub on the splash scene's canvas with a reward tile and a token display, ready to play a
/// 500-token reward (30 coins) into it. A frame is an engine step and a UI pass, as in the window.
/// </summary>
public sealed class CoinAnimationRig : IDisposable
{
    // From the first frame to the final text: the last count-up ends about 2.1 s in.
    public const int FramesToFinalText = 66;
    private const long StoredBalance = 1000;

    private readonly ForgetfulAudio audio = new();
    private readonly Prizes reward = new() { CoinType = CoinType.Token, CoinAmount = 500 };

    public CoinAnimationRig()
    {
        var folder = Directory.CreateTempSubdirectory("morvix-bench-rewards-").FullName;
        Host.Engine.Services.Add<IAppFolders>(new DesktopFolders(Path.Combine(folder, "data"), Path.Combine(folder, "cache"),
            Path.Combine(AppContext.BaseDirectory, "Assets")));
        Host.Engine.Services.Add<IAudioSystem>(audio);
        HubApp.Start(Host.Engine, new HubOptions());
        Host.StepFrames(2);
        // Stays on the splash scene: without this the login scene replaces it 3 s in, taking the tile and
        // the display with it, and every later animation would end at once.
        Game.StopAllWork();
        Manager = GameManager.Instance!.uiManager!;
        Canvas = Host.Engine.Find("Canvas")!;
        Tile = UiKit.Box(Canvas, "Tile", UiKit.Bottom, new Vector2(0, 120), new Vector2(90, 90)).GetBehaviour<UIRect>()!;
        Icon = UiKit.Box(Canvas, "Icon", UiKit.Top, new Vector2(120, -40), new Vector2(34, 34)).AddBehaviour<Image>();
        Text = UiKit.Box(Canvas, "Text", UiKit.Top, new Vector2(180, -40), new Vector2(90, 30)).AddBehaviour<Label>();
        Game.userDetails = new GetUserDetailsData { TokenBalance = StoredBalance };
    }

    public HeadlessHost Host { get; } = new();
    public UIManager Manager { get; }
    public SceneObject Canvas { get; }
    public UIRect Tile { get; }
    public Image Icon { get; }
    public Label Text { get; }
    public GameManager Game => GameManager.Instance!;

    /// <summary>Starts an animation, after forgetting the sounds of the earlier ones.</summary>
    public void Start()
    {
        audio.Forget();
        Manager.ShowCoinAnimation(Tile.WorldPosition, Icon.Rect.WorldPosition, reward, Icon.Rect, Text);
    }

    public void Frame()
    {
        Host.StepFrames(1);
        Host.Engine.UI.Update();
    }

    /// <summary>Plays one animation through to the hidden layer.</summary>
    public void PlayToEnd()
    {
        var before = Game.Syncbalance;
        Start();
        for (var frame = 0; Game.Syncbalance == before; frame++) Frame(frame);
        for (var frame = 0; Manager.CoinParent!.Object.ActiveSelf; frame++) Frame(frame);
        CheckPlayed();
    }

    /// <summary>Fails loudly when the last animation did not play through (a scene change would end it at once).</summary>
    public void CheckPlayed()
    {
        var expected = Game.FormatAmount(StoredBalance + reward.CoinAmount);
        if (Text.Text != expected || !Tile.Exists())
            throw new InvalidOperationException($"The animation did not play through: the text shows \"{Text.Text}\", not \"{expected}\".");
    }

    // One frame of a loop that must end within ten seconds of animation.
    private void Frame(int frame)
    {
        if (frame > 300) throw new InvalidOperationException("The animation did not end.");
        Frame();
    }

    public void Dispose() => Host.Dispose();

    // The headless sources record every one-shot; a real one keeps none, so the records are dropped between
    // animations rather than grown (and their lists reallocated) inside one.
    private sealed class ForgetfulAudio : IAudioSystem
    {
        private readonly SilentAudioSystem silent = new();
        private readonly List<IAudioSource> sources = [];

        public AudioClip LoadClip(string name, string extension, byte[] bytes) => silent.LoadClip(name, extension, bytes);

        public IAudioSource CreateSource(string name)
        {
            var source = silent.CreateSource(name);
            sources.Add(source);
            return source;
        }

        public void Forget()
        {
            foreach (var source in sources)
                if (!source.IsPlaying) source.Stop();
        }
    }
}
