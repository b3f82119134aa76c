using Velmora.Engine;

namespace Utilities;

/// <summary>Operations over arrays; those that build a result return a new array or list.</summary>
public static class ArrayUtilities
{
    public static List<T> ToList<T>(T[] array) => new(array);

    /// <summary>Element 0. Needs a non-empty array.</summary>
    public static T First<T>(T[] arr) => arr[0];

    /// <summary>The last element. Needs a non-empty array.</summary>
    public static T Last<T>(T[] arr) => arr[^1];

    /// <summary>Element <paramref name="offset"/>, or default when it is out of range.</summary>
    public static T? First<T>(T[] arr, int offset) => offset >= 0 && offset < arr.Length ? arr[offset] : default;

    /// <summary>Element <paramref name="offset"/> counted from the end, or default when it is out of range.</summary>
    public static T? Last<T>(T[] arr, int offset) => offset >= 0 && offset < arr.Length ? arr[arr.Length - 1 - offset] : default;

    public static void EachExec<T>(T[] arr, Action<T> func)
    {
        foreach (var element in arr)
        {
            func(element);
        }
    }

    public static void EachExec<T>(T[] arr, Action<T, int> func)
    {
        for (var i = 0; i < arr.Length; i++)
        {
            func(arr[i], i);
        }
    }

    /// <summary>An element drawn uniformly at random. Needs a non-empty array.</summary>
    public static T Sample<T>(T[] arr) => arr[Rand.Range(0, arr.Length)];

    public static T[] Join<T>(T[] arr1, T[] arr2)
    {
        var result = new T[arr1.Length + arr2.Length];
        arr1.CopyTo(result, 0);
        arr2.CopyTo(result, arr1.Length);
        return result;
    }

    /// <summary>The same concatenation as <see cref="Join{T}"/>, built through a list.</summary>
    public static T[] Merge<T>(T[] arr1, T[] arr2)
    {
        var list = new List<T>(arr1.Length + arr2.Length);
        list.AddRange(arr1);
        list.AddRange(arr2);
        return list.ToArray();
    }

    public static TResult[] Map<T, TResult>(T[] arr, Func<T, TResult> mapFunc)
    {
        var result = new TResult[arr.Length];
        for (var i = 0; i < arr.Length; i++)
        {
            result[i] = mapFunc(arr[i]);
        }

        return result;
    }

    public static T[] Filter<T>(T[] arr, Func<T, bool> validateFunc)
    {
        var result = new List<T>();
        foreach (var element in arr)
        {
            if (validateFunc(element))
            {
                result.Add(element);
            }
        }

        return result.ToArray();
    }
}
