using System.Diagnostics.CodeAnalysis;

namespace Morvix.Engine.Scenes;

public static class SceneObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is { IsDestroyed: false };

    /// <summary>True for a behaviour whose object is alive.</summary>
    public static bool Exists([NotNullWhen(true)] this Behaviour? behaviour) =>
        behaviour is { IsAttached: true } && behaviour.Object.Exists();
}
