using Morvix.Engine.Scenes;

namespace Morvix.Engine.Tests;

/// <summary>An empty behaviour that owns the work a test starts.</summary>
public sealed class Probe : Behaviour;
