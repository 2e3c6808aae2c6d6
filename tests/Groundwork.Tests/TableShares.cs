using Xunit;

namespace Groundwork.Tests;

/// <summary>
/// A long table cut into shares, one test class per share, so that the shares run side by side. A share takes
/// every Nth row from its own number on, so each gets a like mix of the table (levels, durations).
/// </summary>
public static class TableShares
{
    public static TheoryData<T1> Share<T1>(TheoryData<T1> all, int share, int shares)
    {
        var part = new TheoryData<T1>();
        foreach (object?[] row in Rows(all, share, shares))
            part.Add((T1)row[0]!);
        return part;
    }

    public static TheoryData<T1, T2> Share<T1, T2>(TheoryData<T1, T2> all, int share, int shares)
    {
        var part = new TheoryData<T1, T2>();
        foreach (object?[] row in Rows(all, share, shares))
            part.Add((T1)row[0]!, (T2)row[1]!);
        return part;
    }

    public static TheoryData<T1, T2, T3> Share<T1, T2, T3>(TheoryData<T1, T2, T3> all, int share, int shares)
    {
        var part = new TheoryData<T1, T2, T3>();
        foreach (object?[] row in Rows(all, share, shares))
            part.Add((T1)row[0]!, (T2)row[1]!, (T3)row[2]!);
        return part;
    }

    private static IEnumerable<object?[]> Rows(IEnumerable<object?[]> all, int share, int shares)
    {
        int i = 0;
        foreach (object?[] row in all)
            if (i++ % shares == share)
                yield return row;
    }

    /// <summary>The classes deriving from <paramref name="share"/> take the shares 0 to <paramref name="shares"/> - 1, each once.</summary>
    public static void AssertEveryShareHasItsClass(Type share, int shares, IEnumerable<object?[]> table)
    {
        int rows = table.Count();
        int[] taken = share.Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(share))
            .Select(t => (int)t.GetProperty("Share")!.GetValue(null)!)
            .Order().ToArray();
        Assert.Equal(Enumerable.Range(0, shares), taken);
        Assert.True(rows >= shares, $"{rows} rows leave a share of the {shares} empty");
    }
}
