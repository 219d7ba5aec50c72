/*
 * Turns one JSON request into a call on the UI driver or the app and completes the reply with the
 * outcome. Commands are answered before Execute returns, except a screenshot, whose reply waits
 * for the app's callback. The argument helpers throw on missing or mistyped values, and Execute
 * turns such exceptions into error replies, so a bad request does not break the frame loop that
 * runs it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Morvix.Engine.Input;
using Morvix.Engine.UI;

namespace Morvix.Desktop.Automation;

/// <summary>What an authenticated automation client can ask for; see docs/automation.md.</summary>
internal sealed class AutomationCommands(UIDriver driver, DesktopApp app)
{
    public void Execute(JsonObject request, TaskCompletionSource<JsonObject> reply)
    {
        try
        {
            var command = (string?)request["command"];
            if (command == "screenshot")
            {
                // The image arrives through the callback, so this branch returns without a reply.
                // An empty array means the capture failed.
                app.RequestScreenshot(png => reply.TrySetResult(png.Length == 0
                    ? AutomationServer.Error("screenshot failed")
                    : new JsonObject { ["ok"] = true, ["png"] = Convert.ToBase64String(png) }));
                return;
            }
            reply.TrySetResult(command switch
            {
                "tree" => Tree(),
                "click" => Clicked(driver.Click(Text(request, "path"))),
                "clickAt" => Clicked(driver.ClickAt(new Vector2(Number(request, "x"), Number(request, "y")))),
                "type" => Done(() => driver.Type(Text(request, "text"))),
                "key" => Done(() => driver.Press(Enum.Parse<Key>(Text(request, "key"), ignoreCase: true), Modifiers(request))),
                "scroll" => Done(() => driver.Scroll(Text(request, "path"), Number(request, "steps"))),
                "frame" => new JsonObject { ["ok"] = true, ["frame"] = driver.UI.Host.FrameCount, ["drawn"] = app.FramesDrawn, ["presented"] = app.FramesPresented, ["presentedInPart"] = app.FramesPresentedInPart },
                _ => AutomationServer.Error($"unknown command {command}"),
            });
        }
        catch (Exception e)
        {
            reply.TrySetResult(AutomationServer.Error(e.Message));
        }
    }

    private JsonObject Tree()
    {
        // Each rect is written as x, y, width, height, in that order.
        var nodes = new JsonArray();
        foreach (var n in driver.Describe())
            nodes.Add(new JsonObject
            {
                ["path"] = n.Path,
                ["name"] = n.Name,
                ["text"] = n.Text,
                ["rect"] = new JsonArray(n.ScreenRect.X, n.ScreenRect.Y, n.ScreenRect.Width, n.ScreenRect.Height),
                ["interactive"] = n.Interactive,
                ["visible"] = n.Visible,
            });
        return new JsonObject { ["ok"] = true, ["nodes"] = nodes };
    }

    /// <summary>
    /// A null hit still gives ok true, with hit null, so a client must read hit to learn whether
    /// the click reached an object.
    /// </summary>
    private static JsonObject Clicked(Morvix.Engine.Scenes.SceneObject? hit) =>
        new() { ["ok"] = true, ["hit"] = hit?.Path };

    private static JsonObject Done(Action action)
    {
        action();
        return new JsonObject { ["ok"] = true };
    }

    private static string Text(JsonObject r, string name) =>
        (string?)r[name] ?? throw new ArgumentException($"\"{name}\" is missing.");

    /// <summary>
    /// A number sent as a string, such as "12", is rejected rather than converted.
    /// </summary>
    private static float Number(JsonObject r, string name) =>
        r[name] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : throw new ArgumentException($"\"{name}\" must be a number.");

    /// <summary>
    /// Names are combined as flags, so two names set both. A missing or non-array value means no
    /// modifiers, while an unknown name throws and becomes an error reply.
    /// </summary>
    private static KeyModifiers Modifiers(JsonObject r)
    {
        var m = KeyModifiers.None;
        if (r["modifiers"] is JsonArray list)
            foreach (var item in list)
                m |= Enum.Parse<KeyModifiers>((string?)item ?? "", ignoreCase: true);
        return m;
    }
}
