using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quillmere.Game.Tests;

/// <summary>
/// Marks a test class (or the definition of a collection of them) that takes many times longer than most, so
/// the run starts it among the first.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>
/// Starts the collections of the long classes first: the suite runs its classes side by side, and one long
/// class started last would keep the whole run waiting after everything else has finished.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    // How the test framework names the collection it makes for each class.
    const string ClassCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        collections.OrderBy(c => RunsLong(c) ? 0 : 1);

    static bool RunsLong(ITestCollection collection)
    {
        if (collection.CollectionDefinition?.ToRuntimeType() is Type defined) return defined.GetCustomAttribute<RunsLongAttribute>() != null;
        string name = collection.DisplayName;
        if (!name.StartsWith(ClassCollection, StringComparison.Ordinal)) return false;
        var type = typeof(LongestFirst).Assembly.GetType(name[ClassCollection.Length..]);
        return type?.GetCustomAttribute<RunsLongAttribute>() != null;
    }
}
