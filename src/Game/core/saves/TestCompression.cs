using Engine;

namespace Kernel;

/// <summary>A placeholder component of the save tools; it does nothing.</summary>
public sealed class TestCompression : Component;
