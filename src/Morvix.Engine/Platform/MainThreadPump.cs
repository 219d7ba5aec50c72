/*
 * Drains the queue once a frame while its object is shown.
 */
using Morvix.Engine.Scenes;

namespace Morvix.Engine.Platform;

internal sealed class MainThreadPump(MainThreadQueue queue) : Behaviour
{
    protected internal override void OnFrame(float deltaSeconds) => queue.Drain();
}
