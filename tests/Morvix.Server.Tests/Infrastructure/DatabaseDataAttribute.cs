using System.Reflection;
using Xunit.Sdk;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>
/// Runs a theory on one database; with <c>cases</c> (the name of a static property of the test
/// class returning rows) once per row, the database first.
/// </summary>
public abstract class DatabaseDataAttribute(DatabaseKind kind, string? cases) : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        if (cases is null)
        {
            return [[kind]];
        }
        var property = testMethod.DeclaringType!.GetProperty(cases, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException($"{testMethod.DeclaringType.Name} has no static property {cases}.");
        var rows = (IEnumerable<object[]>)property.GetValue(null)!;
        return rows.Select(row => new object[] { kind }.Concat(row).ToArray());
    }
}
