/*
 * Picks one of several kinds of damage with the caller's Random and returns new bytes plus a note
 * of what was done. Mutate makes the choice, and one private helper carries it out. The caller's
 * array is not written to, so one good copy can serve many cases. The draws come solely from the
 * Random passed in, so the same input and Random state give the same damage.
 */
using System.Text;

namespace Velmora.Fuzz;

/// <summary>
/// Seeded damage to a good file: bit flips, cuts, inserted, deleted, repeated or overwritten runs of
/// bytes, words replaced by edge values (binary files) and numbers replaced by hostile tokens (JSON).
/// Returns the damaged bytes and a short name of what was done.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Placed in the text raw, quotes and brackets included, so a number can change type or break
    /// the syntax around it.
    /// </summary>
    private static readonly string[] Tokens =
        ["NaN", "Infinity", "-1", "0", "1e39", "-1e39", "99999999999", "2147483648", "\"x\"", "null", "[]", "{}", "\"../x\"", "[[[[[[[[", "1.5"];

    private static readonly int[] Words = [0, -1, 1, int.MaxValue, int.MinValue, 0x7FFFFFF0, 0xFFFF, 255, 256];

    public static (byte[] Bytes, string What) Mutate(byte[] good, bool isText, Random random)
    {
        // Text draws 0 to 8 and binary 0 to 7, so the token case is out of reach for binary files,
        // while 7 means a different damage for each.
        var choice = random.Next(isText ? 9 : 8);
        return choice switch
        {
            0 => Flip(good, 1, random),
            1 => Flip(good, random.Next(2, 9), random),
            2 => Flip(good, random.Next(9, 65), random),
            3 => Cut(good, random),
            4 => Splice(good, random, insert: true),
            5 => Splice(good, random, insert: false),
            6 => Repeat(good, random),
            7 => isText ? Overwrite(good, random) : Word(good, random),
            _ => Token(good, random),
        };
    }

    private static (byte[], string) Flip(byte[] good, int flips, Random random)
    {
        var copy = (byte[])good.Clone();
        // The length test keeps an empty file from being indexed. Two flips can land on the same
        // bit and cancel out.
        for (var i = 0; i < flips && copy.Length > 0; i++)
        {
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return (copy, $"{flips} bit flips");
    }

    private static (byte[], string) Cut(byte[] good, Random random)
    {
        // The upper bound is exclusive, so the + 1 lets a 100-byte file be cut to anything from 0
        // to 100 bytes.
        var length = random.Next(good.Length + 1);
        return (good[..length], $"cut to {length} of {good.Length} bytes");
    }

    private static (byte[], string) Splice(byte[] good, Random random, bool insert)
    {
        var at = random.Next(good.Length + 1);
        var count = random.Next(1, 65);
        if (insert)
        {
            var noise = new byte[count];
            random.NextBytes(noise);
            return ([.. good[..at], .. noise, .. good[at..]], $"{count} random bytes inserted at {at}");
        }

        // Clamped to the end of the file: with 100 bytes, at 90 and count 30, end is 100 and the
        // note says 10 bytes deleted.
        var end = Math.Min(good.Length, at + count);
        return ([.. good[..at], .. good[end..]], $"{end - at} bytes deleted at {at}");
    }

    private static (byte[], string) Repeat(byte[] good, Random random)
    {
        var at = random.Next(good.Length + 1);
        var count = Math.Min(good.Length - at, random.Next(1, 257));
        // The two slices overlap by count bytes: "abcdef" with at 2 and count 2 gives "abcd" +
        // "cdef".
        return ([.. good[..(at + count)], .. good[at..]], $"{count} bytes at {at} repeated");
    }

    private static (byte[], string) Overwrite(byte[] good, Random random)
    {
        var copy = (byte[])good.Clone();
        var at = random.Next(copy.Length + 1);
        var count = Math.Min(copy.Length - at, random.Next(1, 65));
        random.NextBytes(copy.AsSpan(at, count));
        return (copy, $"{count} bytes overwritten at {at}");
    }

    private static (byte[], string) Word(byte[] good, Random random)
    {
        // Without a whole word to replace, a bit flip stands in.
        if (good.Length < 4)
        {
            return Flip(good, 1, random);
        }

        var copy = (byte[])good.Clone();
        // Offsets are multiples of 4 with a full word behind them: a 10-byte file gives 0 or 4.
        var at = random.Next(good.Length / 4) * 4;
        var word = Words[random.Next(Words.Length)];
        BitConverter.TryWriteBytes(copy.AsSpan(at, 4), word);
        return (copy, $"word at {at} set to {word}");
    }

    private static (byte[], string) Token(byte[] good, Random random)
    {
        var text = Encoding.UTF8.GetString(good);
        var numbers = new List<(int Start, int Length)>();
        for (var i = 0; i < text.Length; i++)
        {
            // A minus sign starts a number just when a digit follows. In {"a":-1.5,"b":20} the
            // scan records (5, 4) and (14, 2). Digits inside names and strings count too.
            if (char.IsAsciiDigit(text[i]) || (text[i] == '-' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                var start = i;
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] is '.' or '-' or 'e' or 'E' or '+'))
                {
                    i++;
                }

                numbers.Add((start, i - start));
            }
        }

        if (numbers.Count == 0)
        {
            return Flip(good, 1, random);
        }

        var (at, length) = numbers[random.Next(numbers.Count)];
        var token = Tokens[random.Next(Tokens.Length)];
        // Positions are in characters of the decoded text, not bytes, so the splice is done on the
        // string and encoded afterwards.
        return (Encoding.UTF8.GetBytes(text[..at] + token + text[(at + length)..]), $"number at {at} set to {token}");
    }
}
