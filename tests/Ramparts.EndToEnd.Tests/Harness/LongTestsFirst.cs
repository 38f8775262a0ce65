using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ramparts.EndToEnd.Tests.Harness;

/// <summary>A test class whose tests take long (a level played through, a raid waited out): it is started before the others.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TakesLongAttribute : Attribute;

/// <summary>
/// Starts the test classes marked <see cref="TakesLongAttribute"/> first, so that with only a few tests
/// running at once the run does not end waiting on a long one that was begun last.
/// </summary>
public sealed class LongTestsFirst : ITestCollectionOrderer
{
    /// <summary>How xunit names the collection of one test class.</summary>
    const string ClassCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => TakesLong(c) ? 0 : 1).ThenBy(c => c.UniqueID);

    static bool TakesLong(ITestCollection collection) =>
        collection.DisplayName.StartsWith(ClassCollection, StringComparison.Ordinal)
        && typeof(LongTestsFirst).Assembly.GetType(collection.DisplayName[ClassCollection.Length..]) is { } type
        && type.IsDefined(typeof(TakesLongAttribute), inherit: false);
}
