using Engine;
using Engine.UI;

namespace Views;

/// <summary>A shop tab button; a click moves it one place later among its siblings so it draws on top.</summary>
public class TabView : Component
{
    public Button? TabButton;
    public bool AutoAddClickEvent;

    protected override void Start()
    {
        if (AutoAddClickEvent && TabButton is not null)
        {
            TabButton.OnClick.AddListener(OnButton_Clicked);
        }
    }

    public void OnButton_Clicked() => Transform.SetSiblingIndex(Transform.GetSiblingIndex() + 1);
}
