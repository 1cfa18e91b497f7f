/*
 * Enforces the architecture rules by reflection, IL and source text: which assemblies may
 * reference which, where Jitter2 may be used, which namespace each folder declares and which
 * public members may start in lower case. The folder rules are parsed from docs/architecture.md
 * through FoldersSection, GameTable and Backticked, so editing that document changes what the
 * tests demand. Type usage comes from TypesUsedBy, which gathers signatures and, through
 * TypesInBody and Instructions, the members named in method bodies. Source checks need the
 * repository around the test output, which RepositoryRoot finds by walking upwards. Most tests
 * collect their offenders first and assert at the end, so one failure lists them together.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// The layering and the folder → namespace table of docs/architecture.md, read from the built assemblies (and,
/// for the folders, from the source tree beside them).
/// </summary>
public sealed partial class ArchitectureTests
{
    /// <summary>
    /// src/Game: each folder and the one namespace its files declare, read from the table docs/architecture.md
    /// shows under "Folders and namespaces" (the one copy: a folder is added there).
    /// </summary>
    private static Dictionary<string, string> GameFolders => GameTable().Folders;

    /// <summary>The UI kit's types that live outside its namespace, in the global one: the names after the namespace in the kit's row.</summary>
    private static string[] UiKitGlobals => GameTable().Globals;

    /// <summary>src/Engine folders whose files are in the base namespace ("the base folders ... are namespace `Engine`" in the same section); every other folder is Engine.&lt;Folder&gt;.</summary>
    private static string[] EngineBaseFolders
    {
        get
        {
            var match = BaseFoldersSentence().Match(FoldersSection());
            Assert.True(match.Success, "docs/architecture.md: no sentence \"the base folders ... are namespace `Engine`\" under \"Folders and namespaces\"");
            // The document writes folders with a trailing slash, while SourceFiles yields them
            // without one, so it is trimmed to let the names compare equal.
            return [.. Backticked(match.Groups[1].Value).Select(f => f.TrimEnd('/'))];
        }
    }

    /// <summary>
    /// Cuts the section out of the document, from its heading up to the next one of the same level,
    /// or to the end when it is the last. Both the table and the base folders sentence are looked
    /// up only within this text.
    /// </summary>
    private static string FoldersSection()
    {
        var doc = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "architecture.md"));
        var start = doc.IndexOf("\n## Folders and namespaces", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/architecture.md has no section \"Folders and namespaces\"");
        // Searching from start + 1 skips the section's own heading. The space after the two hashes
        // keeps a "###" subheading from ending the section early.
        var end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        return end < 0 ? doc[start..] : doc[start..end];
    }

    /// <summary>The section's table: each row's backticked folders, its first backticked name the namespace, any further ones the kit's global types.</summary>
    private static (Dictionary<string, string> Folders, string[] Globals) GameTable()
    {
        var folders = new Dictionary<string, string>(StringComparer.Ordinal);
        var globals = new List<string>();
        foreach (var line in FoldersSection().Split('\n'))
        {
            var cells = line.Trim().Split('|');
            // A two-column row splits into four cells, the outer two empty: "| `a/` | `N` |" gives
            // "", " `a/` ", " `N` " and "". Prose, the header and the separator row are passed
            // over here, so a table with a third column would yield no rows.
            if (cells.Length != 4 || cells[1].Contains("---", StringComparison.Ordinal) || cells[1].Contains("Folder", StringComparison.Ordinal))
            {
                continue;
            }
            var names = Backticked(cells[2]);
            Assert.True(names.Length > 0, $"docs/architecture.md: the row '{line.Trim()}' names no namespace");
            foreach (var folder in Backticked(cells[1]))
            {
                // A folder may have one namespace only, so a second mention fails here instead of
                // silently overriding or losing to the first.
                Assert.True(folders.TryAdd(folder.TrimEnd('/'), names[0]), $"docs/architecture.md: the folder '{folder}' is in the table twice");
            }
            globals.AddRange(names.Skip(1));
        }
        // Reports a table that no longer parses as such, before the tests turn it into a long list
        // of stray types and folders.
        Assert.True(folders.Count > 0, "docs/architecture.md: the table under \"Folders and namespaces\" has no rows");
        return (folders, [.. globals]);
    }

    /// <summary>
    /// The names between backticks in order of appearance, without the backticks; empty when the
    /// text has none.
    /// </summary>
    private static string[] Backticked(string text) => [.. BacktickedName().Matches(text).Select(m => m.Groups[1].Value)];

    /// <summary>
    /// The engine's public members that keep a lower-case name (see docs/architecture.md, "Names"): the members
    /// the game's design names in code, and the components of colours and rectangles, which files carry. Every
    /// other public member is PascalCase.
    /// </summary>
    private static readonly HashSet<string> LowerCaseEngineMembers = new(StringComparer.Ordinal)
    {
        "Animation.Animator.speed", "Audio.AudioClip.frequency", "Audio.AudioClip.name", "Audio.AudioSource.clip",
        "Color.a", "Color.b", "Color.g", "Color.r", "Physics.BoxCollider.size", "Physics.CapsuleCollider.direction",
        "Physics.CapsuleCollider.radius", "Physics.Collider.bounds", "Physics.Collider.material", "Physics.Collision.transform",
        "Physics.ContactPoint.normal", "Physics.LayerMask.value", "Physics.PhysicMaterial.name", "Physics.RaycastHit.normal",
        "Physics.RaycastHit.transform", "Physics.Rigidbody.position", "Physics.Rigidbody.rotation", "Physics.Rigidbody.velocity",
        "Physics.SphereCollider.radius", "Rect.max", "Rect.min", "Rect.position", "Rect.size", "Rect.x", "Rect.y",
        "Rendering.Light.color", "Rendering.Light.intensity", "Rendering.Light.type", "Rendering.Material.color",
        "Rendering.MeshRenderer.material", "Rendering.Particle.position", "Rendering.Particle.size", "Rendering.Particle.velocity",
        "Rendering.ParticleSystem.color", "Rendering.ParticleSystem.count", "Rendering.ParticleSystem.size", "Rendering.ParticleSystem.speed",
        "Rendering.Ray.direction", "Rendering.Sprite.name", "Rendering.TextLabel3D.color", "Rendering.TextLabel3D.size",
        "Rendering.TextLabel3D.text", "Rendering.Texture2D.name", "Rendering.TrailRenderer.color",
        "UI.Canvas.size", "UI.EventSystem.current", "UI.Graphic.color", "UI.Label.text", "UI.PointerEventData.position",
        "UI.Slider.value",
    };

    /// <summary>
    /// The game's public methods, properties and events that keep the name the game's design gives them in code
    /// (the result buttons' handlers, the loader's and console's operations, the transform shorthands, the ball's and
    /// camera's read-outs). Public fields are not checked: they are the components' settings and the models' saved
    /// data, which templates, level files and save files carry by name.
    /// </summary>
    private static readonly HashSet<string> LowerCaseGameMembers = new(StringComparer.Ordinal)
    {
        "ProtoUIFontOptions.color", "ProtoUIFontOptions.size",
        "Gameplay.Ball.direction", "Gameplay.Ball.isActivated", "Gameplay.BallDirectionChoice.direction",
        "Gameplay.BallMovement.desiredDirection", "Gameplay.CameraController.dstToPlayer", "Gameplay.SpawnCoinsOnHit.onSpawn",
        "Kernel.ConsoleSelector.actionExecuted", "Kernel.HyperConsole.findAllCommands", "Kernel.HyperLoader.findNextWorldIx",
        "Kernel.HyperLoader.findSceneByLevelIx", "Kernel.HyperLoader.loadLevelList", "Kernel.HyperLoader.saveLevelList",
        "Kernel.EntityEx.x", "Kernel.EntityEx.y", "Kernel.EntityEx.z", "Kernel.EntityEx.lsx", "Kernel.EntityEx.lsy",
        "Kernel.EntityEx.lsz", "Kernel.EntityEx.xy", "Kernel.EntityEx.xz", "Kernel.EntityEx.yz",
        "Views.LoseView.onBtnNo_Clicked", "Views.LoseView.onBtnRestart_Clicked", "Views.LoseView.onRevive_Clicked",
        "Views.UnlockView.onBtnNo_Clicked", "Views.UnlockView.onClaim_Clicked", "Views.VictoryView.onBtnExtraMul_Clicked",
        "Views.VictoryView.onBtnNext_Clicked", "Views.VictoryView.onBtnNo_Clicked",
    };

    /// <summary>
    /// A type from each assembly serves as the handle to it, so renaming or moving that type breaks
    /// the build here rather than the scan.
    /// </summary>
    private static readonly Assembly EngineAssembly = typeof(Engine.Runtime).Assembly;
    private static readonly Assembly GameAssembly = typeof(Models.GameModel).Assembly;
    private static readonly Assembly ContentAssembly = typeof(Content.SceneCatalog).Assembly;
    private static readonly Assembly AppAssembly = typeof(global::App.RunOptions).Assembly;
    /// <summary>
    /// Loaded by name, so no type of the backend has to be named. The assembly must be within reach
    /// of the test run, or Load throws while the static fields are initialised.
    /// </summary>
    private static readonly Assembly RaylibBackend = Assembly.Load("Engine.Raylib");

    /// <summary>
    /// The first column is the assembly's simple name, which the theory looks up with Single; a
    /// name that matches none of the five assemblies throws. The second array lists forbidden
    /// references, the third those that must be present.
    /// </summary>
    public static TheoryData<string, string[], string[]> References => new()
    {
        // assembly, must not reference
        { "Engine", ["Engine.Raylib", "Game", "Content", "RicochetRun", "Raylib-cs"], [] },
        { "Engine.Raylib", ["Game", "Content", "RicochetRun", "Jitter2"], ["Engine", "Raylib-cs"] },
        { "Game", ["Engine.Raylib", "Content", "RicochetRun", "Raylib-cs", "Jitter2"], ["Engine"] },
        { "Content", ["Engine.Raylib", "RicochetRun", "Raylib-cs", "Jitter2"], ["Engine", "Game"] },
        { "RicochetRun", ["Raylib-cs", "Jitter2"], ["Engine", "Engine.Raylib", "Game", "Content"] },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void Layers_ReferenceOnlyTheLayersBelow_RaylibOnlyFromTheBackend_JitterOnlyFromTheEngine(string assembly, string[] forbidden, string[] required)
    {
        var asm = new[] { EngineAssembly, RaylibBackend, GameAssembly, ContentAssembly, AppAssembly }.Single(a => a.GetName().Name == assembly);
        // The compiler records only the assemblies whose types the code really uses. A project
        // reference without any use is therefore not seen as forbidden, nor does it satisfy a
        // required entry.
        var names = asm.GetReferencedAssemblies().Select(r => r.Name!).ToHashSet(StringComparer.Ordinal);
        // Comparing the offending names with an empty array, rather than asserting a boolean,
        // makes the failure message show them.
        Assert.Equal([], forbidden.Where(names.Contains).ToArray());
        Assert.Equal([], required.Where(r => !names.Contains(r)).ToArray());
    }

    [Fact]
    public void Jitter_IsUsedByThePhysicsNamespaceOfTheEngineOnly()
    {
        var offenders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in EngineAssembly.GetTypes())
        {
            var ns = OuterType(type).Namespace ?? "";
            // The dot in the prefix keeps a namespace that merely begins with the same letters
            // from being exempt along with the real children of Engine.Physics.
            if (ns == "Engine.Physics" || ns.StartsWith("Engine.Physics.", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (var used in TypesUsedBy(type))
            {
                if (used.Assembly.GetName().Name == "Jitter2")
                {
                    offenders.Add($"{type.FullName} uses {used.FullName}");
                }
            }
        }
        Assert.True(offenders.Count == 0, string.Join('\n', offenders));
    }

    /// <summary>
    /// Works on the compiled types, while GameFiles_DeclareTheNamespaceOfTheirFolder works on the
    /// source. Nested types follow their outer type and compiler-generated ones have no say in
    /// their namespace, so both are filtered out. A type in the global namespace passes only when
    /// the kit's row names it.
    /// </summary>
    [Fact]
    public void GameTypes_AreInTheNamespacesOfTheTable()
    {
        var allowed = GameFolders.Values.ToHashSet(StringComparer.Ordinal);
        var stray = GameAssembly.GetTypes()
            .Where(t => !t.IsNested && !t.Name.StartsWith('<') && !IsCompilerMade(t))
            .Where(t => !allowed.Contains(t.Namespace ?? "") && !(t.Namespace is null && UiKitGlobals.Contains(t.Name)))
            .Select(t => $"{t.FullName} (namespace '{t.Namespace}')")
            .ToList();
        Assert.True(stray.Count == 0, string.Join('\n', stray));
    }

    [Fact]
    public void GameFiles_DeclareTheNamespaceOfTheirFolder()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        var wrong = new List<string>();
        foreach (var (folder, ns) in SourceFiles(root))
        {
            if (!GameFolders.TryGetValue(folder, out var expected))
            {
                wrong.Add($"folder '{folder}' is not in the table of docs/architecture.md");
            }
            else if (ns != expected && !(folder == "uikit" && ns.Length == 0))
            {
                wrong.Add($"a file in '{folder}' declares '{ns}', the folder's namespace is '{expected}'");
            }
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct()));
    }

    /// <summary>
    /// Derives the expected namespace from the path instead of a table: the project's root and the
    /// listed base folders use the base name, and Physics in src/Engine gives Engine.Physics. Base
    /// folders match exactly, so a subfolder of one still needs its own namespace.
    /// </summary>
    [Fact]
    public void EngineFiles_DeclareTheNamespaceOfTheirFolder()
    {
        var wrong = new List<string>();
        foreach (var (project, baseName) in new[] { ("Engine", "Engine"), ("Engine.Raylib", "Engine.Raylib") })
        {
            foreach (var (folder, ns) in SourceFiles(Path.Combine(RepositoryRoot(), "src", project)))
            {
                var expected = folder.Length == 0 || (project == "Engine" && EngineBaseFolders.Contains(folder))
                    ? baseName
                    : baseName + "." + folder.Replace('/', '.');
                // A file of global usings declares no namespace.
                if (ns != expected && ns.Length > 0)
                {
                    wrong.Add($"{project}/{folder}: declares '{ns}', expected '{expected}'");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct()));
    }

    /// <summary>
    /// Checks one direction only: a lower-case member must be in the kept list, but a kept name
    /// that has disappeared does not fail. Fields are included, unlike in the test for the game.
    /// </summary>
    [Fact]
    public void EnginePublicMembers_ArePascalCase_ButTheKeptNames()
    {
        var wrong = LowerCasePublicMembers(EngineAssembly, "Engine.", fields: true).Where(n => !LowerCaseEngineMembers.Contains(n)).ToList();
        Assert.True(wrong.Count == 0, "lower-case public members: " + string.Join(", ", wrong));
    }

    [Fact]
    public void GamePublicMethodsPropertiesAndEvents_ArePascalCase_ButTheKeptNames()
    {
        var found = LowerCasePublicMembers(GameAssembly, "", fields: false).ToHashSet(StringComparer.Ordinal);
        // The sets must match both ways, so removing or renaming a kept member also requires
        // dropping it from LowerCaseGameMembers.
        Assert.True(found.SetEquals(LowerCaseGameMembers),
            "lower-case public members not kept: " + string.Join(", ", found.Except(LowerCaseGameMembers)) +
            "; kept names that are gone (drop them from the list): " + string.Join(", ", LowerCaseGameMembers.Except(found)));
    }

    [Fact]
    public void TheTableOfFolders_NamesOnlyFoldersThatExist()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        Assert.Equal([], GameFolders.Keys.Where(f => !Directory.Exists(Path.Combine(root, f))).ToArray());
        Assert.Equal([], EngineBaseFolders.Where(f => !Directory.Exists(Path.Combine(RepositoryRoot(), "src", "Engine", f))).ToArray());
        // Known entries that must come out of the parsing: one namespace, and one global type from
        // the names after the first in a row.
        Assert.Contains("Autoplay", GameFolders.Values);
        Assert.Contains("SimpleMessage", UiKitGlobals);
    }

    /// <summary>"Namespace.Type.member" (without <paramref name="prefix"/>) of each public member whose name starts in lower case or with an underscore.</summary>
    private static IEnumerable<string> LowerCasePublicMembers(Assembly assembly, string prefix, bool fields)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                // Property accessors, event accessors and operators are special-name methods;
                // skipping them leaves the property or event itself to be reported once. value__
                // is the field that holds an enum's number, present in every enum.
                if (member is ConstructorInfo || member is MethodInfo { IsSpecialName: true } || member.Name == "value__"
                    || (!fields && member is FieldInfo) || !(char.IsLower(member.Name[0]) || member.Name[0] == '_'))
                {
                    continue;
                }
                // The prefix is cut off by length, not checked, so every exported type must start
                // with it. With "Engine.", the member text of Engine.UI.Label becomes
                // "UI.Label.text", the form used in the lists of kept names.
                yield return type.FullName![prefix.Length..].Replace('+', '.') + "." + member.Name;
            }
        }
    }

    /// <summary>Every .cs file under <paramref name="root"/> (build output aside): its folder relative to the root and the namespace it declares.</summary>
    private static IEnumerable<(string Folder, string Namespace)> SourceFiles(string root)
    {
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            // GetRelativePath returns "." for the root itself; the empty string stands for it from
            // here on, and EngineFiles_DeclareTheNamespaceOfTheirFolder tests for that.
            folder = folder == "." ? "" : folder;
            if (folder.Split('/')[0] is "bin" or "obj")
            {
                continue;
            }
            var match = NamespaceLine().Match(File.ReadAllText(file));
            // An empty namespace means that NamespaceLine found none; callers decide whether that
            // is allowed.
            yield return (folder, match.Success ? match.Groups[1].Value : "");
        }
    }

    /// <summary>
    /// Tests run from a build output folder, so the search climbs from there to the first folder
    /// holding the solution file. It throws when it passes the drive's root without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RicochetRun.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (RicochetRun.slnx) is not above the test assembly.");
    }

    /// <summary>
    /// The outermost declaring type, or the type itself when it is not nested. Closures and state
    /// machines are nested types, so this leads back to the class whose source contains them.
    /// </summary>
    private static Type OuterType(Type type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }
        return type;
    }

    private static bool IsCompilerMade(Type type) => type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);

    /// <summary>
    /// Includes private members, since a forbidden use may sit in any of them. DeclaredOnly leaves
    /// inherited members to the type that declares them, so a use is not blamed on each subclass.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The types a type's signatures and method bodies name.</summary>
    private static IEnumerable<Type> TypesUsedBy(Type type)
    {
        var found = new List<Type>();
        void Add(Type? t)
        {
            if (t is null)
            {
                return;
            }
            // Arrays, by-ref and pointer types are unwrapped until the element type remains: a ref
            // parameter of type Foo[] goes from Foo[]& to Foo[] to Foo, and only Foo is added.
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            found.Add(t);
            // A constructed generic adds itself and then its arguments, recursively, so
            // List<Foo[]> also yields Foo. An open definition is not expanded, as its arguments
            // are only its own type parameters.
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }
            }
        }
        // The base type is null for interfaces and for object, which Add ignores.
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }
        foreach (var f in type.GetFields(Declared))
        {
            Add(f.FieldType);
        }
        // Properties and events need no pass of their own, because their accessors are among these
        // methods.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }
            foreach (var t in TypesInBody(m))
            {
                Add(t);
            }
        }
        // The list may hold the same type many times; the tests collect what they report in sets.
        return found;
    }

    /// <summary>
    /// Built by reflection from the static fields of OpCodes and keyed by the signed value, so
    /// Instructions can look up one-byte and two-byte opcodes alike. An unknown value makes that
    /// lookup throw.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The declaring and operand types of every member and type token in a method body.</summary>
    private static IEnumerable<Type> TypesInBody(MethodBase method)
    {
        foreach (var (_, operand) in Instructions(method))
        {
            // Constants and unresolved tokens match no case and yield nothing.
            switch (operand)
            {
                case Type t:
                    yield return t;
                    break;
                case FieldInfo f:
                    yield return f.DeclaringType!;
                    yield return f.FieldType;
                    break;
                case MethodBase m:
                    // The declaring type is null for a module-level method; the null reaches Add
                    // in TypesUsedBy, which skips it.
                    yield return m.DeclaringType!;
                    if (m is MethodInfo mi)
                    {
                        yield return mi.ReturnType;
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Matches a file-scoped declaration at the start of a line and captures its name: "namespace
    /// Game.Tests;" gives "Game.Tests". The semicolon is required, so a namespace with braces
    /// counts as none.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex BacktickedName();

    /// <summary>
    /// Singleline lets the dot cross line breaks, so the sentence may be wrapped in the document.
    /// The lazy group stops at the first "are namespace" ending.
    /// </summary>
    [GeneratedRegex(@"the base folders (.+?) are namespace `Engine`", RegexOptions.Singleline)]
    private static partial Regex BaseFoldersSentence();
}
