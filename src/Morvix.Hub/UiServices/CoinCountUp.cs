using Morvix.Engine.Tweening;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.UiServices;

/// <summary>
/// One arriving coin's count-up of a balance text, kept for reuse: its value tween lives on the balance icon,
/// and it remembers the text it wrote last, so a frame that leaves its text unchanged allocates nothing.
/// </summary>
internal sealed class CoinCountUp
{
    private readonly Action<float> write;
    private readonly Action completed;
    private Tween? tween;
    private CoinRewardRun? run;
    private string shown = "";

    public CoinCountUp(UIRect icon)
    {
        Icon = icon;
        write = Write;
        completed = () => run?.CountUpCompleted();
    }

    public UIRect Icon { get; }

    public bool IsRunning => tween is { IsRunning: true };

    /// <summary>Counts <paramref name="run"/>'s balance text from one value to another, with the default ease.</summary>
    public void Start(CoinRewardRun run, float from, float to, double seconds)
    {
        this.run = run;
        tween = tween?.Restart(from, to, seconds) ?? Tween.Value(Icon, from, to, seconds, write);
        tween.OnComplete(completed);
    }

    private void Write(float value)
    {
        Span<char> text = stackalloc char[DisplayFormat.AmountChars];
        text = text[..DisplayFormat.FormatAmount((int)value, text)];
        if (!text.SequenceEqual(shown)) shown = new string(text);
        run!.BalanceText.Text = shown;
    }
}
