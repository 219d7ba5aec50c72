/*
 * Scenes lists the registered scene names from a hub of its own, and each name becomes one test
 * case with a fresh hub. The test loads the scene, expects no error in the log, then walks the
 * object tree with the two UnsetFields overloads. One overload descends through objects and adds
 * the path, the other inspects a single behaviour by reflection, so a failure names the object,
 * the behaviour and the member.
 */
using System.Reflection;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;

namespace Morvix.Hub.Tests.App;

/// <summary>
/// Builds every registered scene on the headless hub and fails on a scene-bound field that its builder
/// left unset: a public field or settable property of a behaviour, declared non-nullable, that is null.
/// </summary>
public sealed class SceneFieldTests
{
    /// <summary>
    /// Reads the nullable annotations kept in metadata; the reflected type alone is the same for
    /// string and string?.
    /// </summary>
    private static readonly NullabilityInfoContext Nullability = new();

    public static TheoryData<string> Scenes()
    {
        using var hub = new TestHub(start: false);
        HubApp.RegisterScenes(hub.Host.Engine, new HubOptions());
        // Sorted by ordinal so that the cases come in the same order on each run.
        return [.. hub.Host.Engine.RegisteredScenes.Order(StringComparer.Ordinal)];
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_non_nullable_field_a_scene_builder_binds_is_set(string sceneName)
    {
        using var hub = new TestHub();
        hub.Host.Engine.LoadScene(sceneName);

        Assert.Equal(sceneName, hub.SceneName);
        Assert.Empty(hub.Host.Logs.Messages(LogLevel.Error));
        // Survivors are added so that behaviours held outside the current scene's roots are
        // checked as well.
        var roots = hub.Host.Engine.CurrentScene.Roots.Concat(hub.Host.Engine.Survivors);
        Assert.Empty(roots.SelectMany(UnsetFields));
    }

    private static IEnumerable<string> UnsetFields(SceneObject obj) =>
        obj.Behaviours.SelectMany(b => UnsetFields(b).Select(f => $"{Path(obj)}: {b.GetType().Name}.{f}"))
            .Concat(obj.Children.SelectMany(UnsetFields));

    private static IEnumerable<string> UnsetFields(Behaviour behaviour)
    {
        const BindingFlags publicMembers = BindingFlags.Public | BindingFlags.Instance;
        var type = behaviour.GetType();
        // Behaviours from other assemblies are passed over, because scene builders are held to
        // this rule for the hub's own types only.
        if (type.Assembly != typeof(HubApp).Assembly) yield break;
        foreach (var field in type.GetFields(publicMembers))
            if (!field.FieldType.IsValueType && Nullability.Create(field).WriteState == NullabilityState.NotNull &&
                field.GetValue(behaviour) == null)
                yield return field.Name;
        // An indexer cannot be read without arguments, and a property without a public setter is
        // not one a builder could bind, so both are left out. Value types are skipped because a
        // non-nullable one cannot be null.
        foreach (var property in type.GetProperties(publicMembers))
            if (!property.PropertyType.IsValueType && property.SetMethod is { IsPublic: true } &&
                property.GetIndexParameters().Length == 0 &&
                Nullability.Create(property).WriteState == NullabilityState.NotNull && property.GetValue(behaviour) == null)
                yield return property.Name;
    }

    private static string Path(SceneObject obj) => obj.Parent is { } parent ? Path(parent) + "/" + obj.Name : obj.Name;
}
