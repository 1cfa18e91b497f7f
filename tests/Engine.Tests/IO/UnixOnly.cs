namespace Engine.Tests.IO;

/// <summary>A fact that needs links, pipes and flock (a Unix system); skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            Skip = "needs a Unix system (links, named pipes, flock)";
        }
    }
}

/// <summary>A theory that needs links, pipes and flock (a Unix system); skipped elsewhere.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            Skip = "needs a Unix system (links, named pipes, flock)";
        }
    }
}

/// <summary>A theory that plants device nodes, which only root may make; skipped for other users.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            Skip = "needs a Unix system (device nodes)";
        }
        else if (GetEffectiveUser() != 0)
        {
            Skip = "needs root (device nodes)";
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();
}
