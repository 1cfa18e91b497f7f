using System.Reflection;
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// Gameplay (src/Game/gameplay) reports what happened on the runtime's LevelEvents and leaves the reactions to their
/// listeners: it uses no screen and no service, searches the scenes for no controller, and no folder it uses uses it
/// back. Read from the built Game assembly's signatures and IL; a type's folder is the one of the file declaring it.
/// </summary>
public sealed partial class ArchitectureTests
{
    /// <summary>
    /// Folders of src/Game that hold screens (the views) and services: gameplay tells them nothing itself, it raises on
    /// LevelEvents. Nor does it use anything of the Views or Controllers namespaces (the game controller hears the hub).
    /// </summary>
    private static readonly string[] ScreenAndServiceFolders = ["core/views", "ui/views", "ui/player", "services"];

    /// <summary>The engine's scene searches: by type over the loaded scenes.</summary>
    private static readonly HashSet<string> SceneSearches = new(StringComparer.Ordinal)
    {
        "FindFirst", "FindAll", "FindObjectOfType", "FindObjectsOfType", "FindAnyObjectByType", "FindObjectsByType",
    };

    [Fact]
    public void Gameplay_UsesNoScreenAndNoService()
    {
        var offenders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (type, used, folder) in GameplayUses())
        {
            if (ScreenAndServiceFolders.Any(f => folder == f || folder.StartsWith(f + "/", StringComparison.Ordinal))
                || used.Namespace is "Views" or "Controllers")
            {
                offenders.Add($"{type.FullName} uses {used.FullName} ({folder}/)");
            }
        }
        Assert.True(offenders.Count == 0, "gameplay raises on LevelEvents instead:\n" + string.Join('\n', offenders));
    }

    [Fact]
    public void Gameplay_SearchesTheScenesForNoController()
    {
        var offenders = new SortedSet<string>(StringComparer.Ordinal);
        var folderOf = GameTypeFolders();
        var searches = 0;
        foreach (var type in GameAssembly.GetTypes())
        {
            if (folderOf.GetValueOrDefault(Key(type)) != "gameplay")
            {
                continue;
            }
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                foreach (var (_, operand) in Instructions(method))
                {
                    if (operand is not MethodInfo { IsGenericMethod: true } callee || !SceneSearches.Contains(callee.Name))
                    {
                        continue;
                    }
                    searches++;
                    foreach (var sought in callee.GetGenericArguments())
                    {
                        if (sought.Name.EndsWith("Controller", StringComparison.Ordinal) || sought.Namespace == "Controllers")
                        {
                            offenders.Add($"{OuterType(type).FullName}.{method.Name} searches the scenes for {sought.Name}");
                        }
                    }
                }
            }
        }
        // The scan sees the searches at all: gameplay still looks up its own objects (the runner, the balls).
        Assert.True(searches > 0, "no scene search found in gameplay: the scan reads nothing");
        Assert.True(offenders.Count == 0, "a controller listens on LevelEvents (or is handed over) instead:\n" + string.Join('\n', offenders));
    }

    [Fact]
    public void Gameplay_IsInNoCycleOfTheGameFolders()
    {
        var graph = GameFolderGraph();
        var cycles = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var next in graph.GetValueOrDefault("gameplay", []))
        {
            if (PathBetween(graph, next, "gameplay") is { } back)
            {
                cycles.Add("gameplay -> " + string.Join(" -> ", back));
            }
        }
        Assert.True(graph.ContainsKey("gameplay") && graph.ContainsKey("services"), "the folder graph is empty: the scan reads nothing");
        Assert.True(cycles.Count == 0, "folders that gameplay uses and that use gameplay back:\n" + string.Join('\n', cycles));
    }

    /// <summary>
    /// No two folders of src/Game in different namespaces use each other, directly or through others: the game's
    /// namespaces (Gameplay, Views, Kernel, Controllers, Models, ...) form no cycle. Folders of one namespace may (the
    /// screens of ui/views/ and ui/player/ use each other).
    /// </summary>
    [Fact]
    public void GameFolders_FormNoCycleAcrossNamespaces()
    {
        var graph = GameFolderGraph();
        var namespaces = GameFolders;
        var cycles = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, uses) in graph)
        {
            foreach (var to in uses)
            {
                if (namespaces.GetValueOrDefault(from) != namespaces.GetValueOrDefault(to) && PathBetween(graph, to, from) is { } back)
                {
                    cycles.Add(from + " -> " + string.Join(" -> ", back));
                }
            }
        }
        Assert.True(cycles.Count == 0, "folders that use each other across namespaces:\n" + string.Join('\n', cycles));
    }

    /// <summary>Each use of another src/Game folder's type by a type of gameplay/: the user, the used type and its folder.</summary>
    private static IEnumerable<(Type Type, Type Used, string Folder)> GameplayUses()
    {
        var folderOf = GameTypeFolders();
        foreach (var type in GameAssembly.GetTypes())
        {
            if (folderOf.GetValueOrDefault(Key(type)) != "gameplay")
            {
                continue;
            }
            foreach (var used in TypesUsedBy(type))
            {
                if (used.Assembly == GameAssembly && folderOf.TryGetValue(Key(used), out var folder) && folder != "gameplay")
                {
                    yield return (type, used, folder);
                }
            }
        }
    }

    /// <summary>src/Game's folders, each with the folders whose types its types use.</summary>
    private static Dictionary<string, HashSet<string>> GameFolderGraph()
    {
        var folderOf = GameTypeFolders();
        var graph = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var type in GameAssembly.GetTypes())
        {
            if (!folderOf.TryGetValue(Key(type), out var from))
            {
                continue;
            }
            if (!graph.TryGetValue(from, out var uses))
            {
                graph[from] = uses = new(StringComparer.Ordinal);
            }
            foreach (var used in TypesUsedBy(type))
            {
                if (used.Assembly == GameAssembly && folderOf.TryGetValue(Key(used), out var to) && to != from)
                {
                    uses.Add(to);
                }
            }
        }
        return graph;
    }

    /// <summary>A shortest path of folders from <paramref name="from"/> to <paramref name="to"/>, or null when there is none.</summary>
    private static List<string>? PathBetween(Dictionary<string, HashSet<string>> graph, string from, string to)
    {
        var came = new Dictionary<string, string>(StringComparer.Ordinal) { [from] = "" };
        var queue = new Queue<string>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var path = new List<string>();
                for (var p = at; p.Length > 0; p = came[p])
                {
                    path.Insert(0, p);
                }
                return path;
            }
            foreach (var next in graph.GetValueOrDefault(at, []))
            {
                if (came.TryAdd(next, at))
                {
                    queue.Enqueue(next);
                }
            }
        }
        return null;
    }

    /// <summary>The key of a type's outermost declaring type as <see cref="GameTypeFolders"/> has it (generic definitions by their arity).</summary>
    private static string Key(Type type)
    {
        var outer = OuterType(type);
        return outer.IsGenericParameter ? "" : (outer.IsGenericType ? outer.GetGenericTypeDefinition() : outer).FullName ?? "";
    }

    /// <summary>Each src/Game type's full name and the folder of the file that declares it.</summary>
    private static Dictionary<string, string> GameTypeFolders()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder.Split('/')[0] is "bin" or "obj")
            {
                continue;
            }
            var text = File.ReadAllText(file);
            var ns = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value + "." : "";
            foreach (Match decl in TopLevelTypeDeclaration().Matches(text))
            {
                map.TryAdd(ns + decl.Groups[1].Value + (decl.Groups[2].Success ? "`" + (decl.Groups[2].Value.Count(c => c == ',') + 1) : ""), folder);
            }
        }
        return map;
    }

    [GeneratedRegex(@"^(?:public |internal )?(?:static |sealed |abstract |readonly |partial |ref )*(?:class|struct|interface|enum|record) (\w+)(<[\w, ]+>)?", RegexOptions.Multiline)]
    private static partial Regex TopLevelTypeDeclaration();
}
