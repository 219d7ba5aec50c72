/*
 * Tests the reward animation in which coins fly from a tile to a balance display that counts up.
 * CoinStage builds the scene and starts a reward; the tests then step the headless host and read
 * coins, sounds, texts and Syncbalance. A change of Syncbalance marks the end of an animation,
 * which is what RunToEnd waits for. Other tests cover timing, the coin pool shared by animations,
 * a scene change in mid-flight and memory allocated per frame.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.UiServices;

public sealed class CoinAnimationTests : IDisposable
{
    private readonly CoinStage stage = new();

    public void Dispose() => stage.Dispose();

    private Testing.HeadlessHost Host => stage.Ui.Hub.Host;

    /// <summary>Steps until the animation told the poll to fetch; returns the text shown the frame before.</summary>
    private string RunToEnd(Label text)
    {
        // Compares with the value at the start, not with zero, so it also works after earlier
        // rewards have changed Syncbalance.
        var before = stage.Game.Syncbalance;
        var last = text.Text;
        // Gives up after 180 frames, and the assert below then fails instead of the loop running
        // forever.
        for (var frame = 0; frame < 30 * 6 && stage.Game.Syncbalance == before; frame++)
        {
            // Read before the step, so on exit it holds the coins' own total, before the last
            // frame writes the exact balance.
            last = text.Text;
            Host.StepFrames();
        }
        Assert.NotEqual(before, stage.Game.Syncbalance);
        return last;
    }

    /// <summary>
    /// Each coin adds the amount divided by the coins, rounded down. For 99 with 15 coins that is
    /// 6, so the coins count 90 and the final write supplies the missing 9.
    /// </summary>
    public static TheoryData<CoinType, int, int, int, int> Rewards => new()
    {
        // type, amount, coins, each adds, counted by the coins
        { CoinType.Token, 5, 5, 1, 5 },
        { CoinType.Token, 20, 15, 1, 15 },
        { CoinType.Coin, 99, 15, 6, 90 },
        { CoinType.Token, 100, 20, 5, 100 },
        { CoinType.Diamond, 500, 30, 16, 480 },
        { CoinType.Cash, 19, 19, 1, 19 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Coins_fly_into_the_display_of_their_currency_count_up_and_end_on_the_exact_balance(CoinType type, int amount,
        int coins, int each, int counted)
    {
        var (_, text) = stage.Play(type, amount);
        // Only tokens have their own display here; coins, diamonds and cash go to the coin display
        // and start from its balance.
        var balance = type == CoinType.Token ? CoinStage.Tokens : CoinStage.Coins;
        var other = type == CoinType.Token ? stage.CoinText : stage.TokenText;

        Host.StepFrames();
        var sprite = type == CoinType.Token ? stage.UI.CoinSprites.Token : stage.UI.CoinSprites.Gold;
        Assert.Equal(coins, stage.FlyingCoins.Length);
        Assert.All(stage.FlyingCoins, c => Assert.Same(sprite, c.GetBehaviour<Image>()!.Sprite));
        // After one frame the coins are out but none has counted, so the placeholder still stands.
        Assert.Equal("shown text", text.Text);

        var countedText = RunToEnd(text);

        Assert.Equal(coins, stage.CoinSounds);
        // Checks the table row itself: 30 coins of 16 must be the 480 listed for 500.
        Assert.Equal(coins * each, counted);
        // A coin reward of 99 on a balance of 50 shows 140 just before the end and 149 after it.
        Assert.Equal(stage.Game.FormatAmount(balance + counted), countedText);
        Assert.Equal(stage.Game.FormatAmount(balance + amount), text.Text);
        Assert.Equal(65, stage.Game.Syncbalance);
        Assert.Equal("shown text", other.Text);
        Assert.Empty(stage.FlyingCoins);
        Assert.Empty(Host.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// With no coins to wait for, one frame is enough: 0 leaves 1000, and -10 writes 990.
    /// Syncbalance still changes, so the end is reported as for a flight.
    /// </summary>
    [Theory]
    [InlineData(0, CoinStage.Tokens)]
    [InlineData(-10, CoinStage.Tokens - 10)]
    public void Nothing_flies_for_zero_or_less_and_the_balance_is_written_right_after_the_first_frame(int amount, long final)
    {
        var (_, text) = stage.Play(CoinType.Token, amount);

        Host.StepFrames();

        Assert.Equal(stage.Game.FormatAmount(final), text.Text);
        Assert.Equal(65, stage.Game.Syncbalance);
        Assert.Empty(stage.FlyingCoins);
        Assert.Equal(0, stage.CoinSounds);
    }

    [Fact]
    public void Coins_follow_the_timing_and_the_layer_hides_two_seconds_after_the_end_letting_clicks_through()
    {
        var clicks = 0;
        // Fills the canvas and is created before the coin layer, so the click below reaches it
        // only if the layer lets clicks through.
        var button = stage.Ui.Canvas.CreateChild("Behind");
        button.AddBehaviour<UIRect>().StretchOverParent();
        button.AddBehaviour<Image>();
        button.AddBehaviour<Button>().OnClick.AddHandler(() => clicks++);

        var (icon, text) = stage.Play(CoinType.Token, 500);
        Host.StepFrames();
        Assert.Equal(0, stage.CoinSounds);
        Host.RunFor(0.1);
        // Coins set off one after another with a sound each, so shortly after the start only a few
        // of the 30 have been heard.
        Assert.InRange(stage.CoinSounds, 2, 5);
        Assert.Same(button, stage.Ui.Driver.Click("Canvas/Behind"));
        Assert.Equal(1, clicks);

        // The last coin leaves by 0.92 s and counts up until about 2.1 s; each departure restarts the jump.
        var biggest = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            // Samples the scale frame by frame, because the jump is brief and one reading could
            // miss its peak.
            Host.StepFrames();
            biggest = MathF.Max(biggest, icon.Rect.Scale.X);
        }
        Assert.Equal(30, stage.CoinSounds);
        Assert.True(biggest > 1.05f, "the balance icon jumps as coins set off");
        // All 30 coins have departed but the count is still running, so the end is not reported
        // yet.
        Assert.Equal(0, stage.Game.Syncbalance);
        Assert.True(Host.RunUntil(() => stage.Game.Syncbalance == 65, 1.3));
        Assert.Equal(stage.Game.FormatAmount(CoinStage.Tokens + 500), text.Text);
        Assert.True(stage.Layer!.ActiveSelf);
        // The layer is still there 1.9 s after the end and gone at 2.1 s, which brackets the
        // two-second delay.
        Host.RunFor(1.9);
        Assert.True(stage.Layer!.ActiveSelf);
        Host.RunFor(0.2);
        Assert.False(stage.Layer!.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, icon.Rect.Scale);
    }

    [Fact]
    public void Animations_at_once_share_the_layer_the_pool_grows_by_thirty_and_each_counts_its_own_balance()
    {
        stage.Play(CoinType.Token, 500);
        Host.StepFrames();
        Assert.Equal(30, stage.LayerCoins.Length);

        // The first 30 coins are still in use, so the second reward cannot borrow them and the
        // pool grows from 30 to 60. Of these 50 are active: 30 for the first reward and 20 for the
        // second.
        Host.RunFor(0.3);
        stage.Play(CoinType.Coin, 100);
        Host.StepFrames();
        Assert.Equal(60, stage.LayerCoins.Length);
        Assert.Equal(50, stage.FlyingCoins.Length);

        // One finished animation leaves 65, so 130 means that both have ended.
        Assert.True(Host.RunUntil(() => stage.Game.Syncbalance == 130, 4));
        Assert.Equal(stage.Game.FormatAmount(CoinStage.Tokens + 500), stage.TokenText.Text);
        Assert.Equal(stage.Game.FormatAmount(CoinStage.Coins + 100), stage.CoinText.Text);

        // A later reward reuses the pool: no new coins.
        stage.Play(CoinType.Token, 100);
        // The pool stays at 60 because the 20 coins needed come from those that have finished.
        Host.StepFrames();
        Assert.Equal(60, stage.LayerCoins.Length);
        Assert.Equal(20, stage.FlyingCoins.Length);
    }

    [Fact]
    public void A_scene_change_mid_flight_ends_the_animation_at_once_and_the_next_scene_gets_a_fresh_layer_and_pool()
    {
        var (_, oldText) = stage.Play(CoinType.Token, 500);
        Host.RunFor(0.5);
        var oldLayer = stage.Layer!;

        stage.Game.StartLoginScene();
        // Gives the old scene time to go; Syncbalance stays 0, so an interrupted animation does
        // not report an end.
        Host.StepFrames(2);
        Assert.True(oldLayer.IsDestroyed);
        Assert.Equal(0, stage.Game.Syncbalance);
        Assert.NotEqual(stage.Game.FormatAmount(CoinStage.Tokens + 500), oldText.Text);

        // The displays went with the old canvas, so they must be built again before the next
        // reward.
        stage.Build();
        stage.Play(CoinType.Token, 5);
        Host.StepFrames();
        Assert.NotSame(oldLayer, stage.Layer);
        // Five coins fly, but a new pool is filled with thirty at once.
        Assert.Equal(30, stage.LayerCoins.Length);
        Assert.Equal(5, stage.FlyingCoins.Length);
        Assert.True(Host.RunUntil(() => stage.Game.Syncbalance == 65, 3));
        Assert.Equal(stage.Game.FormatAmount(CoinStage.Tokens + 5), stage.TokenText.Text);
        // The interrupted animation no longer counts as running, so this one's end hides the layer.
        Host.RunFor(2.1);
        Assert.False(stage.Layer!.ActiveSelf);
        Assert.Empty(Host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_layer_template_the_error_is_logged_and_nothing_is_touched()
    {
        stage.UI.CoinParentTemplate = null;
        var (_, text) = stage.Play(CoinType.Token, 100);
        // Longer than a whole reward takes, so a late write or report would show up in the checks
        // below.
        Host.RunFor(3);

        Assert.Contains(UIManager.CoinLayerTemplateMissing, Host.Logs.Messages(LogLevel.Error));
        Assert.Equal(("shown text", 0), (text.Text, stage.Game.Syncbalance));
        Assert.Null(stage.Layer);
    }

    [Fact]
    public void Once_the_pool_exists_frames_of_coins_in_flight_allocate_nothing_and_a_launch_nothing_per_coin()
    {
        // The first reward fills the pool, gives its coins their tweens and the display its count-ups.
        var (_, text) = stage.Play(CoinType.Token, 500);
        // Runs to the end and past the layer's hiding, so both measured launches start from the
        // same idle state.
        RunToEnd(text);
        Host.RunFor(2.1);

        var launchOf30 = LaunchThenFlightFrames(500, text, out var flightFrames);
        // Guards the next check, which would pass on an empty list.
        Assert.InRange(flightFrames.Length, 15, 30);
        Assert.All(flightFrames, bytes => Assert.Equal(0, bytes));
        RunToEnd(text);
        Host.RunFor(2.1);

        // Launching 5 coins must cost the same bytes as launching 30, so the cost does not depend
        // on the number of coins.
        Assert.Equal(launchOf30, LaunchThenFlightFrames(5, text, out _));
    }

    // Bytes of the frame that launches a reward's coins, and of each frame after it until a text is written.
    private long LaunchThenFlightFrames(int amount, Label text, out long[] flightFrames)
    {
        // The headless sound source records every one-shot; growing that record is no cost of the animation.
        stage.Ui.Effects.Stop();
        stage.Play(CoinType.Token, amount);
        // The launch frame is measured alone, since starting a reward may allocate where flight
        // frames may not.
        var launch = FrameBytes();
        var frames = new List<long>(64);
        var shown = text.Text;
        for (var frame = 0; frame < 60; frame++)
        {
            var bytes = FrameBytes();
            // Compares references, as a newly written text is a new string; that frame allocates
            // and is left out of the list.
            if (!ReferenceEquals(shown, text.Text)) break;
            frames.Add(bytes);
        }
        flightFrames = [.. frames];
        return launch;
    }

    private long FrameBytes()
    {
        // Counts the calling thread only, so allocations on other threads do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
