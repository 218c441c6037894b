namespace Cannonade.Tests.Suite;

using System.Reflection;

/// <summary>
/// A long table of theory rows dealt out over a few classes. xunit runs the rows of one class one
/// after another and the classes side by side, so a table of long rows in one class is the suite's
/// longest path while cores stand idle; dealt out, its parts run at the same time.
/// </summary>
internal static class TheoryParts
{
    /// <summary>The items of part <paramref name="part"/> of <paramref name="parts"/>: every <paramref name="parts"/>-th item from item <paramref name="part"/> on, so long and short rows mix in every part.</summary>
    public static IEnumerable<T> Of<T>(IEnumerable<T> items, int part, int parts) => items.Where((_, index) => index % parts == part);

    /// <summary>The part numbers that the classes nested in <paramref name="container"/> read their rows with: the first argument of each test's member data.</summary>
    public static List<int> ReadBy(Type container) =>
        container.GetNestedTypes()
            .SelectMany(type => type.GetMethods())
            .Select(method => method.GetCustomAttribute<MemberDataAttribute>())
            .OfType<MemberDataAttribute>()
            .Select(data => (int)data.Arguments[0]!)
            .ToList();
}
