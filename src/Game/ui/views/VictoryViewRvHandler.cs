/*
 * Looks up HyperRewarded in Awake, then in Start shows either the claim and decline buttons or the
 * plain next button, never both sets. Without a HyperRewarded the next button is shown.
 */
using Engine;
using Kernel.Advertising;

namespace Views;

/// <summary>Chooses the victory screen's buttons by whether the rewarded multiplier is offered.</summary>
public class VictoryViewRvHandler : Component
{
    public Entity? btnGetMul;
    public Entity? btnNoThanks;
    public Entity? btnNext;

    private HyperRewarded? _rewarded;

    protected override void Awake() => _rewarded = FindFirst<HyperRewarded>();

    protected override void Start() => UpdateButtons();

    public void UpdateButtons()
    {
        var offer = _rewarded?.UseWinMultiplier ?? false;
        btnGetMul?.SetActive(offer);
        btnNoThanks?.SetActive(offer);
        btnNext?.SetActive(!offer);
    }
}
