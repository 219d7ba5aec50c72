namespace Morvix.Hub.Tests;

/// <summary>What the callbacks of one server call received.</summary>
public sealed class ApiCallRecorder<T>
{
    public List<T?> Successes { get; } = [];
    public List<string> Failures { get; } = [];
    public bool Called => Successes.Count + Failures.Count > 0;

    public void Success(T? data) => Successes.Add(data);
    public void Failure(string text) => Failures.Add(text);
}
