namespace Morvix.Engine.Scenes;

/// <summary>A recipe that builds a fresh object tree under a given parent.</summary>
public sealed class Template(string name, Func<SceneObject, SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a new instance under <paramref name="parent"/> and returns its root.</summary>
    public SceneObject Instantiate(SceneObject parent) => build(parent);
}
