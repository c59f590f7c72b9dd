/*
 * Produces altered copies of seed inputs for BoundedRun. Mutate copies the input, applies one to
 * four random edits through MutateOnce and cuts the result to the allowed length. All choices come
 * from one seeded generator, so the outputs depend on the seed and on the sequence of calls.
 * Adding, removing or reordering a draw therefore changes the inputs that a given seed produces
 * from there on.
 */
using System.Text;

namespace Tessamoor.Fuzz.Runs;

/// <summary>
/// Byte-level mutations in the manner of a coverage-guided fuzzer's havoc stage, driven by a seeded generator so
/// that a run over the same seeds tries exactly the same inputs every time.
/// </summary>
internal sealed class Mutator(int seed)
{
    // Tokens of the formats the readers take: JSON edge values and form syntax.
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "null", "true", "false", "0", "-0", "-1", "1e309", "-1e309", "1.5", "2147483648", "-2147483649", "9223372036854775808",
            "\"\"", "\"\\u0000\"", "\"\\ud800\"", "\\ud800", "\\udc00", "[]", "{}", "[null]", "{\"\":null}", "NaN", "\"NaN\"", "\"Infinity\"", "/*", "//",
            "\"", "{", "}", "[", "]", ",", ":", "\\", "&", "=", "%", "%ZZ", "%00", "+", "m=rna&", "json_data=", "\"ref\"", "\"asset\"",
        }.Select(Encoding.UTF8.GetBytes),
        [0xC0], [0xFF], [0xEF, 0xBB, 0xBF], [0xED, 0xA0, 0x80],
    ];

    private static readonly byte[] Interesting = [0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'0', (byte)'9', (byte)'-', (byte)'e', (byte)'{', (byte)'['];

    private readonly Random _random = new(seed);

    /// <summary>One to four stacked mutations of <paramref name="input"/>, sometimes spliced with <paramref name="other"/>.</summary>
    public byte[] Mutate(byte[] input, byte[] other, int maxLength)
    {
        // Edits go to a copy, because the caller passes the same seed arrays again for later
        // mutations.
        var bytes = new List<byte>(input);
        var rounds = 1 + _random.Next(4);
        for (var i = 0; i < rounds; i++)
        {
            MutateOnce(bytes, other);
        }

        // The limit is applied once after all rounds, so the list may exceed it in between.
        if (bytes.Count > maxLength)
        {
            bytes.RemoveRange(maxLength, bytes.Count - maxLength);
        }

        return [.. bytes];
    }

    private void MutateOnce(List<byte> bytes, byte[] other)
    {
        // Draws 0 to 8. A case whose guard fails goes to default, as 8 does, so an empty input can
        // still grow: only the token, splice and default cases act on it.
        switch (_random.Next(9))
        {
            case 0 when bytes.Count > 0:
                // Flips a single bit: '0' (0x30) with bit 3 flipped becomes '8' (0x38).
                bytes[Position(bytes)] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[Position(bytes)] = Interesting[_random.Next(Interesting.Length)];
                break;
            case 2 when bytes.Count > 0:
                {
                    var start = Position(bytes);
                    // Removes 1 to 16 bytes, or fewer when the end comes first.
                    bytes.RemoveRange(start, Math.Min(bytes.Count - start, 1 + _random.Next(16)));
                    break;
                }

            case 3 when bytes.Count > 0:
                {
                    var start = Position(bytes);
                    var length = Math.Min(bytes.Count - start, 1 + _random.Next(64));
                    // GetRange copies the run before the insert, so the target position may lie
                    // inside the run itself. The + 1 lets the copy land after the last byte.
                    bytes.InsertRange(_random.Next(bytes.Count + 1), bytes.GetRange(start, length));
                    break;
                }

            case 4:
                bytes.InsertRange(_random.Next(bytes.Count + 1), Tokens[_random.Next(Tokens.Length)]);
                break;
            case 5 when bytes.Count > 0:
                {
                    // Replaces a run of value characters (a number, a word, a string's inside) with a token.
                    var start = Position(bytes);
                    var end = start;
                    // Stops at a delimiter, at the end or after 32 bytes. In {"a":12} a start on
                    // the 1 covers "12", and the token null gives {"a":null}. A start on a
                    // delimiter covers nothing, so the token is inserted before it.
                    while (end < bytes.Count && end - start < 32 && bytes[end] is not ((byte)'"' or (byte)',' or (byte)':' or (byte)'{' or (byte)'}' or (byte)'[' or (byte)']' or (byte)'&' or (byte)'='))
                    {
                        end++;
                    }

                    bytes.RemoveRange(start, end - start);
                    bytes.InsertRange(start, Tokens[_random.Next(Tokens.Length)]);
                    break;
                }

            case 6 when other.Length > 0:
                {
                    // Splice: this input's head with the other's tail.
                    var cut = _random.Next(bytes.Count + 1);
                    // Always below the length, so at least one byte of the other input is taken,
                    // while cut may be 0 and drop this input's head entirely.
                    var from = _random.Next(other.Length);
                    bytes.RemoveRange(cut, bytes.Count - cut);
                    bytes.AddRange(other.AsSpan(from).ToArray());
                    break;
                }

            case 7 when bytes.Count > 0:
                {
                    var cut = Position(bytes);
                    // The cut lies before the last byte or on it, so at least one byte goes; a cut
                    // at 0 leaves the input empty for the next round.
                    bytes.RemoveRange(cut, bytes.Count - cut);
                    break;
                }

            default:
                {
                    var at = Position(bytes);
                    var count = 1 + _random.Next(8);
                    for (var i = 0; i < count; i++)
                    {
                        // Each byte goes in at the same position and pushes the earlier ones
                        // right, so the run of 1 to 8 bytes ends up in reverse order of drawing.
                        bytes.Insert(Math.Min(at, bytes.Count), (byte)_random.Next(256));
                    }

                    break;
                }
        }
    }

    /// <summary>
    /// Returns a valid index, or 0 for an empty list, where only an insert may use it.
    /// </summary>
    private int Position(List<byte> bytes) => bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
}
