using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Controllers;
using Engine;
using Gameplay;
using Models;

namespace App.Replay;

/// <summary>One value of a run's state as a checkpoint keeps it: the object ("Ball#0"), the field ("position.y") and its exact bits.</summary>
internal readonly record struct StateField(string Object, string Field, bool IsFloat, int Bits)
{
    public string Value => IsFloat
        ? BitConverter.Int32BitsToSingle(Bits).ToString("R", CultureInfo.InvariantCulture)
        : Bits.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What each value of a checkpoint is: shared by the checkpoints that hold the same objects, so each keeps only its values.</summary>
internal sealed class StateSchema((string Object, string Field, bool IsFloat)[] slots)
{
    public (string Object, string Field, bool IsFloat)[] Slots { get; } = slots;

    public bool Matches(List<(string Object, string Field, bool IsFloat)> other)
    {
        if (other.Count != Slots.Length)
        {
            return false;
        }
        for (var i = 0; i < Slots.Length; i++)
        {
            if (!string.Equals(Slots[i].Object, other[i].Object, StringComparison.Ordinal)
                || !string.Equals(Slots[i].Field, other[i].Field, StringComparison.Ordinal) || Slots[i].IsFloat != other[i].IsFloat)
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>
/// Hashes of a run's state (FNV-1a, 64 bits, over exact float bits): the game every frame, at checkpoints and at
/// level ends, and the save files of a data folder without their wall-clock fields. Equal runs give equal hashes
/// on every machine. <see cref="Walker"/> reads the state once for both the hash and the field list a
/// divergence is told with, so the two never disagree about what the state is.
/// </summary>
internal static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>
    /// Reads the state the hashes cover, in a fixed order: the frame, the random generator, the game's model,
    /// the runner, every ball and every coin. Hashing allocates nothing once its lists have grown.
    /// </summary>
    internal sealed class Walker
    {
        private readonly List<Ball> balls = new();
        private readonly List<Coin> coins = new();
        private readonly Dictionary<(string, int), string> names = new();
        private readonly Dictionary<string, (string X, string Y, string Z)> axes = new(StringComparer.Ordinal);
        private List<(string Object, string Field, bool IsFloat)>? slots;
        private List<int>? values;
        private ulong h;

        /// <summary>The hash of the state now.</summary>
        public ulong Hash(Runtime runtime)
        {
            slots = null;
            values = null;
            return Walk(runtime);
        }

        /// <summary>The state now, what each value is and the values, and its hash (the same as <see cref="Hash"/>).</summary>
        public ulong Dump(Runtime runtime, List<(string Object, string Field, bool IsFloat)> into, List<int> bits)
        {
            slots = into;
            values = bits;
            try
            {
                return Walk(runtime);
            }
            finally
            {
                slots = null;
                values = null;
            }
        }

        private ulong Walk(Runtime runtime)
        {
            h = Offset;
            Int("clock", -1, "frame", runtime.Clock.FrameCount);
            var (x, y, z, w) = runtime.Random.State;
            Int("random", -1, "x", x);
            Int("random", -1, "y", y);
            Int("random", -1, "z", z);
            Int("random", -1, "w", w);
            var scenes = runtime.Scenes;
            if (scenes.FindFirst<GameController>()?.gameModel is { } model)
            {
                Int("game", -1, "state", (long)model.State);
                Int("game", -1, "level", model.Level);
                Int("game", -1, "money", model.Money);
                Int("game", -1, "levelMoney", model.LevelMoney);
                Int("game", -1, "score", model.Score);
            }
            if (scenes.FindFirst<LevelController>()?.player is { } player)
            {
                Vector("runner", -1, "position", player.Transform.Position);
            }
            balls.Clear();
            scenes.FindAll(balls);
            for (var i = 0; i < balls.Count; i++)
            {
                var ball = balls[i];
                Vector("Ball", i, "position", ball.Transform.Position);
                Vector("Ball", i, "direction", ball.direction);
                if (ball.ballMovement is { } movement)
                {
                    Vector("Ball", i, "velocity", movement.velocity);
                }
            }
            coins.Clear();
            scenes.FindAll(coins);
            for (var i = 0; i < coins.Count; i++)
            {
                Int("Coin", i, "collected", coins[i].collected ? 1 : 0);
                Vector("Coin", i, "position", coins[i].Transform.Position);
            }
            balls.Clear();
            coins.Clear();
            return h;
        }

        // Every value the state holds is 32 bits: frame, generator words, money, float bits.
        private void Int(string obj, int index, string field, long v)
        {
            Mix(ref h, v);
            if (values is not null)
            {
                slots!.Add((Name(obj, index), field, false));
                values.Add(unchecked((int)v));
            }
        }

        private void Float(string obj, int index, string field, float v)
        {
            var bits = BitConverter.SingleToInt32Bits(v);
            Mix(ref h, bits);
            if (values is not null)
            {
                slots!.Add((Name(obj, index), field, true));
                values.Add(bits);
            }
        }

        private void Vector(string obj, int index, string field, System.Numerics.Vector3 v)
        {
            if (values is null)
            {
                Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
                Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
                Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
                return;
            }
            if (!axes.TryGetValue(field, out var axis))
            {
                axes[field] = axis = (field + ".x", field + ".y", field + ".z");
            }
            Float(obj, index, axis.X, v.X);
            Float(obj, index, axis.Y, v.Y);
            Float(obj, index, axis.Z, v.Z);
        }

        /// <summary>"Ball#0": made once per object and kept, so checkpoints share their names.</summary>
        private string Name(string obj, int index)
        {
            if (index < 0)
            {
                return obj;
            }
            if (!names.TryGetValue((obj, index), out var name))
            {
                names[(obj, index)] = name = string.Create(CultureInfo.InvariantCulture, $"{obj}#{index}");
            }
            return name;
        }
    }

    /// <summary>The first field where two dumps of the same frame differ, or one holds an object the other lacks; null when equal.</summary>
    public static string? FirstDifference(IReadOnlyList<StateField> recorded, IReadOnlyList<StateField> replayed)
    {
        var n = Math.Min(recorded.Count, replayed.Count);
        for (var i = 0; i < n; i++)
        {
            var (a, b) = (recorded[i], replayed[i]);
            if (a.Object != b.Object || a.Field != b.Field)
            {
                return $"the recording has {a.Object}.{a.Field} where the replay has {b.Object}.{b.Field} (one has an object the other lacks)";
            }
            if (a.Bits != b.Bits)
            {
                return $"{a.Object}.{a.Field} is {a.Value} in the recording and {b.Value} in the replay";
            }
        }
        if (recorded.Count != replayed.Count)
        {
            var extra = recorded.Count > n ? recorded[n] : replayed[n];
            return $"{extra.Object} is only in the {(recorded.Count > n ? "recording" : "replay")}";
        }
        return null;
    }

    /// <summary>The "*.save" files of <paramref name="folder"/> by name; JSON fields named "...Time" or "...Date" (wall clock) are left out.</summary>
    public static ulong OfSaves(string folder)
    {
        var h = Offset;
        var files = Directory.GetFiles(folder, "*.save");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            Mix(ref h, Path.GetFileName(file));
            Mix(ref h, WithoutWallClock(ReadSave(file)));
        }
        return h;
    }

    /// <summary>Through the safe opener: a pipe or a link to a device named like a save must not hang the run.</summary>
    private static byte[] ReadSave(string file)
    {
        try
        {
            return SafeFile.ReadAll(file, 1024 * 1024) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string WithoutWallClock(byte[] bytes)
    {
        JsonNode? node;
        try
        {
            // A key twice would throw from the object later: such a file is hashed as its bytes.
            node = JsonNode.Parse(bytes, null, new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException)
        {
            return Convert.ToBase64String(bytes);
        }
        Strip(node);
        return node?.ToJsonString() ?? "null";
    }

    private static void Strip(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            var names = o.Select(p => p.Key).ToList();
            foreach (var name in names)
            {
                if (IsWallClockField(name))
                {
                    o.Remove(name);
                }
                else
                {
                    Strip(o[name]);
                }
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var item in a)
            {
                Strip(item);
            }
        }
    }

    private static bool IsWallClockField(string name) =>
        name.EndsWith("Time", StringComparison.OrdinalIgnoreCase) || name.EndsWith("Date", StringComparison.OrdinalIgnoreCase);

    private static void Mix(ref ulong h, long v)
    {
        for (var i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(v >> (i * 8))) * Prime;
        }
    }

    private static void Mix(ref ulong h, string s)
    {
        Mix(ref h, s.Length);
        foreach (var c in s)
        {
            h = (h ^ c) * Prime;
        }
    }
}
