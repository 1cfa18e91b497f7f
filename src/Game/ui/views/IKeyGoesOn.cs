namespace Views;

/// <summary>
/// A screen whose buttons may lead to an advertisement (a rewarded offer first, or an interstitial on the way
/// on). A key press goes on through <see cref="GoOnByKey"/> instead, without any: a key never starts an ad the
/// player did not choose with the pointer.
/// </summary>
public interface IKeyGoesOn
{
    /// <summary>Goes on as "No, thanks" would, without an advertisement; false when the screen offers nothing now.</summary>
    bool GoOnByKey();
}
