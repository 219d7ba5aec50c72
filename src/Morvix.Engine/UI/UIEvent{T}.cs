/*
 * Passes one value to the scene-bound handlers, then to the code-added ones, each list in order of
 * registration.
 */
using Microsoft.Extensions.Logging;

namespace Morvix.Engine.UI;

/// <summary>An event of a control that carries a value; same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> bound = [];
    private readonly List<Action<T>> added = [];

    public int HandlerCount => bound.Count + added.Count;

    public void Bind(Action<T> handler) => bound.Add(handler);

    public void AddHandler(Action<T> handler) => added.Add(handler);

    public void RemoveHandler(Action<T> handler) => added.Remove(handler);

    public void RemoveAllHandlers() => added.Clear();

    internal void Invoke(T value, ILogger log)
    {
        // The copy lets a handler add or remove handlers while it runs; such changes count from
        // the next Invoke.
        foreach (var h in bound.Concat(added).ToArray())
        {
            try { h(value); }
            catch (Exception e) { log.LogError(e, "A UI event handler failed"); }
        }
    }
}
