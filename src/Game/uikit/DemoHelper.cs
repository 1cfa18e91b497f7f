/*
 * Wraps ProtoUIManager calls in methods taking one string or nothing, so a button needs to supply
 * no timing or tutorial type; the message variants differ only in the second argument, -1 or 2.
 */
using Engine;
using QuillonProtoUI.Core;

/// <summary>Kit operations for the buttons of a demo scene.</summary>
public class DemoHelper : Component
{
    public void ShowMessageAlways(string message) => ProtoUIManager.Instance.ShowMessage(message, -1, 0.2f);

    public void ShowMessage2s(string message) => ProtoUIManager.Instance.ShowMessage(message, 2, 0.2f);

    public void ShowSlideTutorial() => ProtoUIManager.Instance.ShowTutorial(TutorialType.Slide);

    public void ShowSwipeTutorial() => ProtoUIManager.Instance.ShowTutorial(TutorialType.Swipe);

    public void ShowSwerveTutorial() => ProtoUIManager.Instance.ShowTutorial(TutorialType.Swerve);
}
