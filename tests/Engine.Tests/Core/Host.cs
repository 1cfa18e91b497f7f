namespace Engine.Tests.Core;

/// <summary>An empty component that tests start coroutines on.</summary>
internal sealed class Host : Component;
