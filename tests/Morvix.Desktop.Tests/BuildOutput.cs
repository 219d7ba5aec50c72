namespace Morvix.Desktop.Tests;

/// <summary>
/// Programs of this repository in their own build output, of the configuration and framework these
/// tests were built for. A program runs from there with its own dependencies: this test output holds
/// ASP.NET Core's shared libraries only as framework references, which the desktop program lacks.
/// </summary>
public static class BuildOutput
{
    /// <summary>The entry assembly of src/<paramref name="project"/>, e.g. "Morvix.Server".</summary>
    public static string Program(string project)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Morvix.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("The repository root is not above " + here.FullName);
        return Path.Combine(root.FullName, "src", project, "bin", configuration, framework, project + ".dll");
    }
}
