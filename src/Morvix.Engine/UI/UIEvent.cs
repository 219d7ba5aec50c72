using Microsoft.Extensions.Logging;

namespace Morvix.Engine.UI;

/// <summary>
/// An event of a control. Handlers bound by the scene stay; handlers added by code can be removed one by one
/// or all at once without touching the bound ones. A handler that throws is logged; the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> bound = [];
    private readonly List<Action> added = [];

    /// <summary>Handlers bound by the scene plus those added by code.</summary>
    public int HandlerCount => bound.Count + added.Count;

    /// <summary>Binds a handler as scene data; it cannot be removed by code.</summary>
    public void Bind(Action handler) => bound.Add(handler);

    public void AddHandler(Action handler) => added.Add(handler);

    /// <summary>Removes one code-added registration of the handler, if any.</summary>
    public void RemoveHandler(Action handler) => added.Remove(handler);

    public void RemoveAllHandlers() => added.Clear();

    internal void Invoke(ILogger log)
    {
        foreach (var h in bound.Concat(added).ToArray())
        {
            try { h(); }
            catch (Exception e) { log.LogError(e, "A UI event handler failed"); }
        }
    }
}
