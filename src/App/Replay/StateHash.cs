using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Gameplay;
using Models;

namespace App.Replay;

/// <summary>
/// Hashes of a run's state (FNV-1a, 64 bits, over exact float bits): the game at a level end, and the save files
/// of a data folder without their wall-clock fields. Equal runs give equal hashes on every machine.
/// </summary>
internal static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The frame, the model's progress and money, the random generator, the runner and every ball.</summary>
    public static ulong OfGame(Runtime runtime, GameModel model)
    {
        var h = Offset;
        Mix(ref h, runtime.Clock.FrameCount);
        Mix(ref h, (long)model.State);
        Mix(ref h, model.Level);
        Mix(ref h, model.Money);
        Mix(ref h, model.LevelMoney);
        Mix(ref h, model.Score);
        var (x, y, z, w) = runtime.Random.State;
        Mix(ref h, ((long)x << 32) | y);
        Mix(ref h, ((long)z << 32) | w);
        if (runtime.Scenes.FindFirst<LevelController>()?.player is { } player)
        {
            Mix(ref h, player.Transform.Position);
        }
        foreach (var ball in runtime.Scenes.FindAll<Ball>())
        {
            Mix(ref h, ball.Transform.Position);
            Mix(ref h, ball.direction);
        }
        foreach (var coin in runtime.Scenes.FindAll<Coin>())
        {
            Mix(ref h, coin.collected ? 1 : 0);
            Mix(ref h, coin.Transform.Position);
        }
        return h;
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

    private static void Mix(ref ulong h, System.Numerics.Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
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
