/*
 * Journals lifecycle calls as "Tag.step" entries in a list that the test supplies. Several
 * recorders can share one list, which then holds the order of calls across objects, and tests
 * compare it as text.
 */
using Morvix.Engine.Scenes;

namespace Morvix.Engine.Tests;

/// <summary>A behaviour that writes every lifecycle call into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public required List<string> Journal { get; init; }
    public string Tag { get; init; } = "";
    public Action<Recorder>? OnFirstFrameDo { get; init; }

    private void Note(string step) => Journal.Add($"{Tag}.{step}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnShown() => Note("shown");
    protected internal override void OnFirstFrame()
    {
        // Noted before the callback runs, so whatever the callback journals comes after this
        // entry.
        Note("first");
        OnFirstFrameDo?.Invoke(this);
    }
    protected internal override void OnFrame(float deltaSeconds) => Note("frame");
    protected internal override void OnHidden() => Note("hidden");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnQuit() => Note("quit");
}
