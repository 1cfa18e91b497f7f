/*
 * Feeds the save reader raw bytes, text drawn from JSON characters, and valid files damaged by a
 * few edits. The three tests all end in ReadsOrRefuses, which overwrites a fresh AllKinds and a
 * fresh GameModel and, on a FormatException, compares snapshots taken before and after. Any other
 * exception escapes and fails the test. One thread and fixed seeds make a failing input
 * repeatable.
 */
using System.Text;
using CsCheck;
using Kernel;
using Models;

namespace Game.Tests.Core;

/// <summary>
/// Random and mutated model texts: the reader either applies the text or refuses it with its own
/// <see cref="FormatException"/>, and a refused text changes nothing. Small fixed budget, fixed seeds.
/// </summary>
public sealed class SaveReaderFuzzTests
{
    /// <summary>
    /// Counts inputs per test. An input is read into two targets, so one test makes up to 8000
    /// reads.
    /// </summary>
    private const int Budget = 4000;

    /// <summary>Every kind the reader holds, and one it does not.</summary>
    private sealed class AllKinds
    {
        /// <summary>
        /// The starting values all differ from the defaults of their types, so a reader that
        /// cleared a member before refusing the text would show up in the snapshot.
        /// </summary>
        public string? Text = "t";
        public bool Flag = true;
        public float Single = 1;
        public double Double = 2;
        public int Int = 3;
        public long Long = 4;
        public short Short = 5;
        public sbyte SByte = 6;
        public uint UInt = 7;
        public ulong ULong = 8;
        public ushort UShort = 9;
        public byte Byte = 10;
        public Dictionary<string, int> Table = new() { ["a"] = 1 };

        public int Property { get; set; } = 11;
    }

    /// <summary>
    /// The last seed holds integers at the ends of their ranges, such as 255 for a byte, so a
    /// single inserted digit can push one out of range.
    /// </summary>
    private static readonly string[] Seeds =
    [
        "{}",
        "{\"Text\":\"\\ud800\",\"Int\":1}",
        "{\"BestScore\":45,\"Level\":12,\"Money\":-5}",
        "{\"IsPurchased\":true,\"UnlockProgress\":40}",
        "{\"SelectedItems\":{\"0\":{\"IsPurchased\":true,\"UnlockProgress\":100}}}",
        "{\"CurrentLevelTotalPlaytime\":12.5,\"GameLauched\":true,\"GameLauchedTime\":638000000000000000,\"SessionStartTime\":-1}",
        "{\"Text\":\"tab\\there \\u000B \\\"q\\\"\",\"Flag\":false,\"Single\":1E-05,\"Double\":1E+15,\"Int\":-2147483648,\"Long\":9223372036854775807,"
            + "\"Short\":-32768,\"SByte\":-128,\"UInt\":4294967295,\"ULong\":18446744073709551615,\"UShort\":65535,\"Byte\":255,\"Property\":1,\"Table\":{\"b\":2}}",
    ];

    /// <summary>
    /// Mostly JSON punctuation, digits and the letters of literals and escapes, so random text gets
    /// further into the parser than evenly drawn characters would. The lone surrogate becomes a
    /// replacement character when the text is encoded as UTF-8.
    /// </summary>
    private const string Alphabet = "{}[]\":,.-+eE0123456789 \\/utrfnalsTFxX\u00e9\u2028\ud800\0\n";

    private static readonly Gen<byte[]> RandomBytes = Gen.Byte.Array[0, 96];

    private static readonly Gen<string> RandomText = Gen.String[Gen.Char[Alphabet], 0, 96];

    /// <summary>A valid file with a few characters inserted, replaced or deleted.</summary>
    private static readonly Gen<string> Mutated =
        Gen.Select(Gen.Int[0, Seeds.Length - 1], Gen.Int[1, 4].SelectMany(n => Gen.Select(Gen.Int[0, 2], Gen.Int[0, 1000], Gen.Char[Alphabet]).Array[n]),
            (seed, edits) =>
            {
                // An edit is a kind (0 inserts, 1 replaces, 2 deletes), a position and a
                // character. Edits apply in turn, so later ones see the text already changed.
                var sb = new StringBuilder(Seeds[seed]);
                foreach (var (kind, at, c) in edits)
                {
                    // Wraps the position into the current length: with 7 characters left, 1000
                    // becomes 6. The zero check avoids a division by zero once deletions have
                    // emptied the text.
                    var i = sb.Length == 0 ? 0 : at % sb.Length;
                    switch (kind)
                    {
                        case 0:
                            sb.Insert(i, c);
                            break;
                        // On empty text this guard fails and the edit drops to the default case,
                        // which then does nothing.
                        case 1 when sb.Length > 0:
                            sb[i] = c;
                            break;
                        default:
                            if (sb.Length > 0)
                            {
                                sb.Remove(i, 1);
                            }
                            break;
                    }
                }
                return sb.ToString();
            });

    [Fact]
    public void RandomBytes_AreAppliedOrRefusedByTheReaderOnly() =>
        RandomBytes.Sample(ReadsOrRefuses, iter: Budget, threads: 1, seed: "0N0XIzNsQ0O2");

    [Fact]
    public void RandomTexts_AreAppliedOrRefusedByTheReaderOnly() =>
        RandomText.Sample(t => ReadsOrRefuses(Encoding.UTF8.GetBytes(t)), iter: Budget, threads: 1, seed: "0N0XIzNsQ0O3");

    [Fact]
    public void MutatedSaveFiles_AreAppliedOrRefusedByTheReaderOnly() =>
        Mutated.Sample(t => ReadsOrRefuses(Encoding.UTF8.GetBytes(t)), iter: Budget, threads: 1, seed: "0N0XIzNsQ0O4");

    private static void ReadsOrRefuses(byte[] utf8)
    {
        foreach (var target in new object[] { new AllKinds(), new GameModel() })
        {
            // Has to be taken before Overwrite, which changes the target in place.
            var before = Snapshot(target);
            try
            {
                SaveReader.Overwrite(utf8, target, new List<string>());
            }
            catch (FormatException)
            {
                Assert.Equal(before, Snapshot(target));
            }
        }
    }

    /// <summary>Every public field's value, as text.</summary>
    private static string Snapshot(object o)
    {
        var sb = new StringBuilder();
        foreach (var f in o.GetType().GetFields())
        {
            // A dictionary is reduced to its count, since its own text form is just the type name.
            sb.Append(f.Name).Append('=').Append(f.GetValue(o) is System.Collections.IDictionary d ? d.Count : f.GetValue(o)).Append(';');
        }
        foreach (var p in o.GetType().GetProperties())
        {
            // An indexer cannot be read without arguments, so it is passed over.
            if (p.GetIndexParameters().Length == 0)
            {
                sb.Append(p.Name).Append('=').Append(p.GetValue(o)).Append(';');
            }
        }
        return sb.ToString();
    }
}
