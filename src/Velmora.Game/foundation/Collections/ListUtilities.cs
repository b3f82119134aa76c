using Velmora.Engine;

namespace Utilities;

/// <summary>Read-only operations over lists (only <see cref="TryShiftQueue{T}"/> changes its list).</summary>
public static class ListUtilities
{
    public static void EachExec<T>(IReadOnlyList<T> list, Action<T> func)
    {
        for (var i = 0; i < list.Count; i++)
        {
            func(list[i]);
        }
    }

    public static void EachExec<T>(IReadOnlyList<T> list, Action<T, int> func)
    {
        for (var i = 0; i < list.Count; i++)
        {
            func(list[i], i);
        }
    }

    /// <summary>The first item; the default value (a zero vector for vectors) when empty.</summary>
    public static T? First<T>(IReadOnlyList<T> list) => list.Count > 0 ? list[0] : default;

    public static T? Last<T>(IReadOnlyList<T> list) => list.Count > 0 ? list[^1] : default;

    public static bool IsEmpty<T>(IReadOnlyList<T> list) => list.Count == 0;

    /// <summary>Any item satisfies; false for an empty list.</summary>
    public static bool Some<T>(IReadOnlyList<T> list, Func<T, bool> validateFunc) => FindIndex(list, validateFunc) >= 0;

    /// <summary>No item fails; true for an empty list.</summary>
    public static bool Every<T>(IReadOnlyList<T> list, Func<T, bool> validateFunc)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!validateFunc(list[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>No item fails; unlike <see cref="Every{T}"/>, false for an empty list.</summary>
    public static bool All<T>(IReadOnlyList<T> list, Func<T, bool> validateFunc) => list.Count > 0 && Every(list, validateFunc);

    public static T? Find<T>(IReadOnlyList<T> list, Func<T, bool> validateFunc)
    {
        var index = FindIndex(list, validateFunc);
        return index >= 0 ? list[index] : default;
    }

    public static int FindIndex<T>(IReadOnlyList<T> list, Func<T, bool> validateFunc)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (validateFunc(list[i]))
            {
                return i;
            }
        }

        return -1;
    }

    public static List<T> Filter<T>(IReadOnlyList<T> list, Func<T, bool> validateFunc)
    {
        var result = new List<T>();
        for (var i = 0; i < list.Count; i++)
        {
            if (validateFunc(list[i]))
            {
                result.Add(list[i]);
            }
        }

        return result;
    }

    public static List<TResult> Map<T, TResult>(IReadOnlyList<T> list, Func<T, TResult> mapFunc)
    {
        var result = new List<TResult>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            result.Add(mapFunc(list[i]));
        }

        return result;
    }

    /// <summary>The lists <paramref name="func"/> gives for each item, joined in order.</summary>
    public static List<TResult> Flat<T, TResult>(IReadOnlyList<T> list, Func<T, IEnumerable<TResult>> func)
    {
        var result = new List<TResult>();
        for (var i = 0; i < list.Count; i++)
        {
            result.AddRange(func(list[i]));
        }

        return result;
    }

    public static float Accumulate<T>(IReadOnlyList<T> list, Func<T, float> accumulateFunc)
    {
        var sum = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            sum += accumulateFunc(list[i]);
        }

        return sum;
    }

    public static float Average<T>(IReadOnlyList<T> list, Func<T, float> accumulateFunc) =>
        list.Count == 0 ? 0f : Accumulate(list, accumulateFunc) / list.Count;

    /// <summary>The smallest <paramref name="func"/> value; 0 when empty.</summary>
    public static float Min<T>(IReadOnlyList<T> list, Func<T, float> func)
    {
        if (list.Count == 0)
        {
            return 0f;
        }

        var min = func(list[0]);
        for (var i = 1; i < list.Count; i++)
        {
            min = MathF.Min(min, func(list[i]));
        }

        return min;
    }

    /// <summary>The item with the smallest <paramref name="func"/> value, the earliest on ties; default when empty.</summary>
    public static T? MatchMin<T>(IReadOnlyList<T> list, Func<T, float> func)
    {
        if (list.Count == 0)
        {
            return default;
        }

        var best = list[0];
        var bestValue = func(best);
        for (var i = 1; i < list.Count; i++)
        {
            var value = func(list[i]);
            if (value < bestValue)
            {
                best = list[i];
                bestValue = value;
            }
        }

        return best;
    }

    /// <summary>Folds from the first item: the accumulator becomes <paramref name="reduceFunc"/>(item, accumulator).</summary>
    public static TAccumulate Reduce<T, TAccumulate>(IReadOnlyList<T> list, Func<T, TAccumulate, TAccumulate> reduceFunc, TAccumulate initialValue)
    {
        var accumulator = initialValue;
        for (var i = 0; i < list.Count; i++)
        {
            accumulator = reduceFunc(list[i], accumulator);
        }

        return accumulator;
    }

    /// <summary>An item drawn uniformly at random. Needs a non-empty list.</summary>
    public static T Sample<T>(IReadOnlyList<T> list) => list[Rand.Range(0, list.Count)];

    /// <summary>A new list ordered by a random key per item.</summary>
    public static List<T> Shuffle<T>(IReadOnlyList<T> list) => list.OrderBy(_ => Rand.Range(0, int.MaxValue)).ToList();

    /// <summary>A new list without the null entries.</summary>
    public static List<T> Trim<T>(IReadOnlyList<T?> list) where T : class => Filter(list, item => item is not null)!;

    /// <summary>Removes and returns the first item; default when empty.</summary>
    public static T? TryShiftQueue<T>(List<T> list)
    {
        if (list.Count == 0)
        {
            return default;
        }

        var first = list[0];
        list.RemoveAt(0);
        return first;
    }
}
