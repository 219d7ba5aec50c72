using System.Collections.Concurrent;
using System.Reflection;

namespace Morvix.Engine.Scenes;

/// <summary>Which behaviour types have their own frame step, looked up once per type.</summary>
internal static class FrameOverrides
{
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool HasOnFrame(Type type) => Known.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Behaviour.OnFrame), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(float)])
            ?.DeclaringType != typeof(Behaviour));
}
