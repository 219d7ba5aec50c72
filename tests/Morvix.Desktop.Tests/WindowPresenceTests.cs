namespace Morvix.Desktop.Tests;

public sealed class WindowPresenceTests
{
    // Each step: minimised, focused, what the hub is told (null: nothing).
    public static TheoryData<(bool, bool, bool?)[]> Walks => new()
    {
        new (bool, bool, bool?)[] { (false, true, null), (true, false, true), (true, false, null), (false, true, false) },
        new (bool, bool, bool?)[] { (false, true, null), (false, false, true), (false, true, false) },
        // A display that never gives focus: only minimising counts.
        new (bool, bool, bool?)[] { (false, false, null), (false, false, null), (true, false, true), (false, false, false) },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Minimising_and_losing_the_focus_pause_once_and_coming_back_resumes_once((bool, bool, bool?)[] walk)
    {
        var presence = new WindowPresence();
        foreach (var (minimised, focused, told) in walk) Assert.Equal(told, presence.Update(minimised, focused));
    }
}
