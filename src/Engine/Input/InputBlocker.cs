namespace Engine;

/// <summary>
/// Lets a full-screen overlay (an advertisement) take all input while it is shown: while any owner blocks,
/// <see cref="Input"/> reports no pointer buttons, keys, axes or scrolling to the game and the UI toolkit. The
/// overlay itself reads the unfiltered <see cref="Runtime.Input"/>. One per runtime (<see cref="Runtime.InputBlocker"/>).
/// </summary>
public sealed class InputBlocker
{
    private readonly List<object> owners = new();

    /// <summary>True while at least one owner blocks input.</summary>
    public bool IsBlocked => owners.Count > 0;

    /// <summary>True while the current runtime's input is blocked.</summary>
    public static bool IsBlockedNow => Runtime.Current.InputBlocker.IsBlocked;

    /// <summary>Starts blocking for <paramref name="owner"/>; blocking twice for one owner counts once.</summary>
    public void Block(object owner)
    {
        if (!owners.Contains(owner))
        {
            owners.Add(owner);
        }
    }

    public void Release(object owner) => owners.Remove(owner);
}
