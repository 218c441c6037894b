/*
 * Builds xUnit theory data by pairing the rows a test passes in with the run paths in
 * GraphWorld.BothPaths. The overloads differ in how many values a row carries, and the test method
 * takes the path as its first parameter, then those values in order.
 */
namespace Cannonade.Graphs.Tests.Fixtures;

/// <summary>Theory rows crossed with both run paths: every row runs compiled and interpreted.</summary>
public static class OnBothPaths
{
    public static TheoryData<RunPath> Rows() => new(GraphWorld.BothPaths);

    /// <summary>
    /// The path is the outer loop: Rows(1, 2) gives Compiled 1, Compiled 2, Interpreted 1,
    /// Interpreted 2. An empty array gives no cases, not even the bare paths.
    /// </summary>
    public static TheoryData<RunPath, T1> Rows<T1>(params T1[] rows)
    {
        var data = new TheoryData<RunPath, T1>();
        foreach (var path in GraphWorld.BothPaths)
        {
            foreach (var row in rows)
            {
                data.Add(path, row);
            }
        }

        return data;
    }

    /// <summary>
    /// Tuples are unpacked, so (5, true) reaches the test as two parameters after the path.
    /// </summary>
    public static TheoryData<RunPath, T1, T2> Rows<T1, T2>(params (T1, T2)[] rows)
    {
        var data = new TheoryData<RunPath, T1, T2>();
        foreach (var path in GraphWorld.BothPaths)
        {
            foreach (var (first, second) in rows)
            {
                data.Add(path, first, second);
            }
        }

        return data;
    }

    public static TheoryData<RunPath, T1, T2, T3> Rows<T1, T2, T3>(params (T1, T2, T3)[] rows)
    {
        var data = new TheoryData<RunPath, T1, T2, T3>();
        foreach (var path in GraphWorld.BothPaths)
        {
            foreach (var (first, second, third) in rows)
            {
                data.Add(path, first, second, third);
            }
        }

        return data;
    }

    public static TheoryData<RunPath, T1, T2, T3, T4> Rows<T1, T2, T3, T4>(params (T1, T2, T3, T4)[] rows)
    {
        var data = new TheoryData<RunPath, T1, T2, T3, T4>();
        foreach (var path in GraphWorld.BothPaths)
        {
            foreach (var (first, second, third, fourth) in rows)
            {
                data.Add(path, first, second, third, fourth);
            }
        }

        return data;
    }
}
