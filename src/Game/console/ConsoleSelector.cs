/*
 * Keeps a wrapping position in a list of name and value pairs and hands the chosen value to the
 * subscribers of actionExecuted. SetValues loads the pairs and redraws the caption, as each step
 * does. Start hooks up the buttons only if two pairs are loaded by then, so SetValues must come
 * first.
 */
using Engine;
using Engine.UI;

namespace Kernel;

/// <summary>
/// A console row that steps through (name, value) pairs with left/right buttons and applies the current one with
/// its action button. With fewer than two pairs the buttons do nothing.
/// </summary>
public class ConsoleSelector : Component
{
    public Button? leftButton;
    public Button? rightButton;
    public Button? actionButton;
    public Label? actionText;
    public int _index;
    public List<(string Name, object? Value)> _list = new();
    public string _propertyName = "";

    public event Action<object?>? actionExecuted;

    public int Index => _index;

    public void SetValues(ISelectorList selector, int index = 0)
    {
        // An index of -1 keeps the current position while the pairs are replaced.
        if (index != -1)
        {
            _index = index;
        }
        _list = new List<(string Name, object? Value)>(selector);
        Refresh();
    }

    /// <summary>
    /// Does not redraw: the new prefix shows at the next Refresh.
    /// </summary>
    public void Set(string name) => _propertyName = name;

    protected override void Start()
    {
        if (_list.Count < 2)
        {
            return;
        }
        leftButton?.OnClick.AddListener(Left);
        rightButton?.OnClick.AddListener(Right);
        actionButton?.OnClick.AddListener(Action);
    }

    public void Left()
    {
        _index--;
        // With three pairs, stepping left from 0 gives -1, which becomes 2.
        if (_index < 0)
        {
            _index = _list.Count - 1;
        }
        Refresh();
    }

    public void Right()
    {
        _index++;
        if (_index == _list.Count)
        {
            _index = 0;
        }
        Refresh();
    }

    public void Action() => actionExecuted?.Invoke(_list[_index].Value);

    private void Refresh()
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends.
        if (actionText is not null && (uint)_index < (uint)_list.Count)
        {
            actionText.text = _propertyName + " - " + _list[_index].Name;
        }
    }
}
