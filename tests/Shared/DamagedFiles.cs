namespace Velmora.Tests.Shared;

/// <summary>
/// The small seeded set of damage every file reader must survive: the file missing, a folder in its
/// place, empty, cut short, random bytes, and single and multiple bit flips of a good copy. Each case
/// writes its damaged file at the path it is given; cases are named so a failing one reads plainly.
/// </summary>
public static class DamagedFiles
{
    public const int SingleFlips = 12;

    public static IEnumerable<string> Names()
    {
        yield return "missing";
        yield return "a folder in its place";
        yield return "empty";
        yield return "cut to half";
        yield return "one byte short";
        yield return "random bytes";
        for (var i = 0; i < SingleFlips; i++)
        {
            yield return $"bit flip {i}";
        }

        yield return "8 bit flips";
        yield return "64 bit flips";
    }

    /// <summary>Writes the damaged copy of <paramref name="good"/> named <paramref name="name"/> at <paramref name="path"/>.</summary>
    public static void Make(string name, byte[] good, string path, int seed = 1)
    {
        var random = new Random(HashCode.Combine(seed, StableHash(name)));
        switch (name)
        {
            case "missing":
                return;
            case "a folder in its place":
                Directory.CreateDirectory(path);
                return;
            case "empty":
                File.WriteAllBytes(path, []);
                return;
            case "cut to half":
                File.WriteAllBytes(path, good[..(good.Length / 2)]);
                return;
            case "one byte short":
                File.WriteAllBytes(path, good[..^1]);
                return;
            case "random bytes":
                var noise = new byte[Math.Min(good.Length, 4096)];
                random.NextBytes(noise);
                File.WriteAllBytes(path, noise);
                return;
        }

        var flips = name switch
        {
            "8 bit flips" => 8,
            "64 bit flips" => 64,
            _ when name.StartsWith("bit flip ", StringComparison.Ordinal) => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such damage"),
        };
        var copy = (byte[])good.Clone();
        for (var i = 0; i < flips; i++)
        {
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        File.WriteAllBytes(path, copy);
    }

    // string.GetHashCode differs between runs; the damage must not.
    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            hash = unchecked(hash * 31 + c);
        }

        return hash;
    }
}
