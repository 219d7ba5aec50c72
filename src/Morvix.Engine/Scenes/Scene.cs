namespace Morvix.Engine.Scenes;

/// <summary>A loaded scene: its name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = [];

    internal Scene(EngineHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public EngineHost Host { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates a root object of this scene.</summary>
    public SceneObject CreateRoot(string name) => Host.CreateRoot(name, this);
}
