/*
 * Switches three buttons as two opposite sets, once at Start; a later change of UseRevive shows
 * only after UpdateButtons is called again.
 */
using Engine;
using Kernel.Advertising;

namespace Views;

/// <summary>Chooses the failure screen's buttons by whether the rewarded revive is offered.</summary>
public class LoseViewRvHandler : Component
{
    public Entity? btnRevive;
    public Entity? btnNoThanks;
    public Entity? btnRestart;

    private HyperRewarded? _rewarded;

    protected override void Awake() => _rewarded = FindFirst<HyperRewarded>();

    protected override void Start() => UpdateButtons();

    public void UpdateButtons()
    {
        // A missing HyperRewarded counts as no offer, which leaves the restart button.
        var offer = _rewarded?.UseRevive ?? false;
        btnRevive?.SetActive(offer);
        btnNoThanks?.SetActive(offer);
        btnRestart?.SetActive(!offer);
    }
}
