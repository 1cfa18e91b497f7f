/*
 * Scans the compiled methods of the five product assemblies for calls that write, move, replace or
 * delete files, and fails on those made outside Engine.SafeFile and not listed as exceptions.
 * Instructions decodes a method's IL into opcodes with resolved operands, and the test hands each
 * method operand to WriteOf, which classifies it by declaring type and name. For calls that can
 * open a file either way, OpensToRead looks back over the constants loaded before the call. The
 * position in the decoded list therefore matters, and Instructions must keep every instruction in
 * order.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Game.Tests;

/// <summary>
/// Every file the game writes goes through the safe-file layer (Engine.SafeFile), which neither follows nor replaces
/// a link, pipe, device or folder: read from the IL of every method of every project under src/.
/// </summary>
public sealed partial class ArchitectureTests
{
    /// <summary>
    /// The calls outside the safe-file layer that write anyway, each with why there is no other way. Key: the caller's
    /// type and the member it calls.
    /// </summary>
    private static readonly Dictionary<string, string> WriteExceptions = new(StringComparer.Ordinal)
    {
        ["App.JitProfile -> System.Runtime.ProfileOptimization.StartProfile"] =
            "the runtime writes its start profile itself as the process ends and takes no bytes; JitProfile.Prepare moves anything but a plain file out of the profile's place first",
    };

    /// <summary>
    /// Matched by name alone, so every overload counts. Open and OpenHandle are left out because
    /// their arguments decide, which WriteOf checks through OpensToRead.
    /// </summary>
    private static readonly HashSet<string> FileWrites = new(StringComparer.Ordinal)
    {
        "WriteAllText", "WriteAllTextAsync", "WriteAllBytes", "WriteAllBytesAsync", "WriteAllLines", "WriteAllLinesAsync",
        "AppendAllText", "AppendAllTextAsync", "AppendAllBytes", "AppendAllBytesAsync", "AppendAllLines", "AppendAllLinesAsync",
        "AppendText", "Create", "CreateText", "CreateSymbolicLink", "Copy", "Move", "Replace", "Delete", "OpenWrite",
    };

    private static readonly HashSet<string> FileInfoWrites = new(StringComparer.Ordinal)
    {
        "Create", "CreateText", "AppendText", "OpenWrite", "MoveTo", "CopyTo", "Replace", "Delete", "CreateAsSymbolicLink",
    };

    private static readonly HashSet<string> DirectoryWrites = new(StringComparer.Ordinal)
    {
        "CreateDirectory", "CreateTempSubdirectory", "Delete", "Move", "CreateSymbolicLink",
    };

    private static readonly HashSet<string> DirectoryInfoWrites = new(StringComparer.Ordinal)
    {
        "Create", "CreateSubdirectory", "Delete", "MoveTo", "CreateAsSymbolicLink",
    };

    /// <summary>
    /// IL carries enum arguments as plain integers, so these are the numeric values of
    /// FileMode.Open and FileAccess.Read to compare with.
    /// </summary>
    private const int FileModeOpen = 3;
    private const int FileAccessRead = 1;

    [Fact]
    public void NoCodeOutsideTheSafeFileLayer_WritesMovesReplacesOrDeletesAFile()
    {
        var found = new List<string>();
        // Calls made by the layer are collected rather than dropped, so that the test can prove
        // the scan finds writes; a decoder that returned nothing would otherwise pass.
        var insideTheLayer = new List<string>();
        foreach (var asm in new[] { EngineAssembly, RaylibBackend, GameAssembly, ContentAssembly, AppAssembly })
        {
            foreach (var type in asm.GetTypes())
            {
                // Lambdas, iterators and async methods compile into nested types. Taking the
                // outermost type attributes their calls to the class they were written in, which
                // is also the form the keys of WriteExceptions use.
                var caller = OuterType(type).FullName!;
                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    var body = Instructions(method);
                    for (var i = 0; i < body.Count; i++)
                    {
                        // Any instruction with a method operand is looked at, so constructors
                        // (newobj) and methods turned into delegates (ldftn) count as well as
                        // plain calls.
                        if (body[i].Operand is not MethodBase callee || WriteOf(callee, body, i) is not { } what)
                        {
                            continue;
                        }
                        var site = $"{caller} -> {what}";
                        if (caller == "Engine.SafeFile")
                        {
                            insideTheLayer.Add(site);
                        }
                        else if (!WriteExceptions.ContainsKey(site))
                        {
                            found.Add($"{type.FullName}.{method.Name} calls {what}");
                        }
                    }
                }
            }
        }
        // The scan sees calls at all: the layer's own removal is one.
        Assert.Contains("Engine.SafeFile -> System.IO.File.Delete", insideTheLayer);
        // A method that calls the same member several times gives equal entries, which Distinct
        // reduces to one line.
        Assert.True(found.Count == 0, "Write through Engine.SafeFile instead:\n" + string.Join("\n", found.Distinct()));
    }

    /// <summary>The member named as "Type.Member" when calling it writes, moves, replaces or deletes a file; else null.</summary>
    private static string? WriteOf(MethodBase callee, List<(OpCode Op, object? Operand)> body, int at)
    {
        var type = callee.DeclaringType?.FullName ?? "";
        var name = callee.Name;
        // The case is chosen by the type that declares the member, not the type of the variable: a
        // Delete called through FileSystemInfo needs its own case beside FileInfo. For Raylib, a
        // name like ExportImage counts while one ending in ToMemory does not, since it yields
        // bytes instead of a file.
        var writes = type switch
        {
            "System.IO.File" => FileWrites.Contains(name) || (name is "Open" or "OpenHandle" && !OpensToRead(callee, body, at)),
            "System.IO.FileInfo" => FileInfoWrites.Contains(name) || (name == "Open" && !OpensToRead(callee, body, at)),
            "System.IO.FileSystemInfo" => name is "Delete" or "CreateAsSymbolicLink",
            "System.IO.Directory" => DirectoryWrites.Contains(name),
            "System.IO.DirectoryInfo" => DirectoryInfoWrites.Contains(name),
            "System.IO.FileStream" => callee.IsConstructor && TakesAPath(callee) && !OpensToRead(callee, body, at),
            "System.IO.StreamWriter" => callee.IsConstructor && TakesAPath(callee),
            "Raylib_cs.Raylib" => name == "TakeScreenshot" || name.StartsWith("SaveFile", StringComparison.Ordinal)
                || (name.StartsWith("Export", StringComparison.Ordinal) && !name.EndsWith("ToMemory", StringComparison.Ordinal)),
            "ScottPlot.Plot" or "ScottPlot.Image" => name.StartsWith("Save", StringComparison.Ordinal),
            "Engine.Posix" => name is "Open" or "Rename" or "MakeDirectory",
            "System.Runtime.ProfileOptimization" => name == "StartProfile",
            _ => false,
        };
        return writes ? $"{type}.{name}" : null;
    }

    /// <summary>
    /// Tells overloads that open a path from those that wrap an existing stream or handle, which
    /// open no file themselves. A member without parameters gives false.
    /// </summary>
    private static bool TakesAPath(MethodBase m) => m.GetParameters() is [{ ParameterType: var p }, ..] && p == typeof(string);

    /// <summary>
    /// True when the call provably opens to read: its FileAccess argument is the constant Read and its FileMode, if
    /// any, is Open. An overload without a FileAccess (which opens for writing) or an argument that is not a constant
    /// counts as a write.
    /// </summary>
    private static bool OpensToRead(MethodBase callee, List<(OpCode Op, object? Operand)> body, int at)
    {
        var parameters = callee.GetParameters();
        var access = Array.FindIndex(parameters, p => p.ParameterType == typeof(FileAccess));
        if (!TakesAPath(callee) || access < 0)
        {
            return false;
        }
        // The constants pushed just before the call, last argument first.
        var constants = new long?[parameters.Length];
        var i = at - 1;
        // Walks back from the call, one argument per step. For File.Open(path, FileMode.Open,
        // FileAccess.Read) the instruction before the call loads 1 for parameter 2 and the one
        // before that loads 3 for parameter 1; parameter 0 is the path and is not read.
        for (var p = parameters.Length - 1; p >= 1 && i >= 0; p--)
        {
            // A small constant for a long parameter, such as OpenHandle's preallocationSize, is
            // compiled as an int load followed by conv.i8, so the pair is consumed as one
            // argument.
            if (body[i].Op == OpCodes.Conv_I8 && i > 0 && Constant(body[i - 1]) is { } widened)
            {
                constants[p] = widened;
                i -= 2;
            }
            else if (Constant(body[i]) is { } value)
            {
                constants[p] = value;
                i--;
            }
            else
            {
                // An argument that is not a constant may take any number of instructions, so the
                // earlier ones can't be located. Their entries stay null, which equals neither
                // constant below, and the call counts as a write.
                break;
            }
        }
        var mode = Array.FindIndex(parameters, p => p.ParameterType == typeof(FileMode));
        return constants[access] == FileAccessRead && (mode < 0 || constants[mode] == FileModeOpen);
    }

    /// <summary>
    /// The integer an instruction loads, or null when it loads none.
    /// </summary>
    private static long? Constant((OpCode Op, object? Operand) instruction)
    {
        var op = instruction.Op;
        // The opcodes from ldc.i4.m1 to ldc.i4.8 have consecutive values and no operand, so the
        // distance from ldc.i4.0 is the constant: ldc.i4.3 is 0x19, less 0x16 gives 3, and
        // ldc.i4.m1 gives -1.
        if (op.Value >= OpCodes.Ldc_I4_M1.Value && op.Value <= OpCodes.Ldc_I4_8.Value)
        {
            return op.Value - OpCodes.Ldc_I4_0.Value;
        }
        return op == OpCodes.Ldc_I4 || op == OpCodes.Ldc_I4_S || op == OpCodes.Ldc_I8 ? Convert.ToInt64(instruction.Operand, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>A method body as instructions: the member a token names resolved, the constant an ldc loads.</summary>
    private static List<(OpCode Op, object? Operand)> Instructions(MethodBase method)
    {
        var list = new List<(OpCode, object?)>();
        var il = method.GetMethodBody()?.GetILAsByteArray();
        // Abstract and extern methods have no IL body and give an empty list.
        if (il is null)
        {
            return list;
        }
        // Tokens inside generic code can refer to type parameters, which ResolveMember can only
        // resolve when given the arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE starts a two-byte opcode. OpCode.Value is a signed short, so the bytes FE 01
            // (ceq) become 0xFE01, which is -511 and matches the key in OpCodesByValue.
            if (value == 0xFE)
            {
                value = unchecked((short)(0xFE00 | il[i++]));
            }
            var op = OpCodesByValue[value];
            object? operand = null;
            // Each case must advance by the exact operand size. One wrong step would read operand
            // bytes as opcodes and garble the rest of the method.
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // A token that can't be resolved leaves the operand null. The offset still
                    // moves on by four and the instruction is still listed, so decoding stays in
                    // step.
                    try
                    {
                        operand = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                    }
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineI:
                    // The operand of ldc.i4.s is signed: the byte 0xFF must load as -1, not 255.
                    operand = op == OpCodes.Ldc_I4_S ? (sbyte)il[i] : il[i];
                    i += 1;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                    operand = BitConverter.ToInt64(il, i);
                    i += 8;
                    break;
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineI:
                    operand = BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count followed by that many four-byte targets, so
                    // three targets take 4 + 12 = 16 bytes.
                    i += 4 + (4 * BitConverter.ToInt32(il, i));
                    break;
                default:
                    // InlineBrTarget, InlineSig, InlineString, ShortInlineR
                    i += 4;
                    break;
            }
            list.Add((op, operand));
        }
        return list;
    }
}
