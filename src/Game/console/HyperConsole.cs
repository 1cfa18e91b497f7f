using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Kernel;

/// <summary>
/// The developer console: an activation control in a corner toggles a panel with one row per discovered console
/// member (a button per method, a slider per float property, a selector per
/// selector property). While <see cref="Enabled"/> it also fires members by their shortcut keys, panel open or
/// closed, and keeps the rows of value-returning methods showing the current value.
/// Runs ahead of ordinary components so that its first-frame discovery sees the scene as it was built.
/// </summary>
[ExecutionOrder(-900)]
public class HyperConsole : Component
{
    /// <summary>Height of one row in the container, in canvas units.</summary>
    public const float RowHeight = 120f;

    public new bool Enabled;

    // Config
    public Canvas? ConsoleCanvas;
    public Entity? Container;
    public Image? ActivateButtonView;

    // Components
    public Entity? ConsoleButton;
    public Entity? ConsoleSlider;
    public Entity? ConsoleSelector;

    public List<CommandInfoCache>? cache;
    public bool consoleVisible;
    public bool inited;
    public Dictionary<CommandInfoCache, Label>? labels;

    private readonly Dictionary<CommandInfoCache, object?> shownValues = new();

    protected override void Awake()
    {
        if (ActivateButtonView is not null)
        {
            ActivateButtonView.color = ActivateButtonView.color.WithAlpha(0);
        }
    }

    protected override void Start()
    {
        ConsoleCanvas?.Entity.SetActive(Enabled);
        Container?.SetActive(false);
        if (Enabled)
        {
            findAllCommands();
        }
    }

    /// <summary>Builds the entry list from the live components of the loaded scenes.</summary>
    public void findAllCommands() => cache = CommandDiscovery.FindAll(FindAll<Component>());

    /// <summary>Opens or closes the panel; the activation control's click handler.</summary>
    public void Show()
    {
        if (!Entity.ActiveInHierarchy || !Enabled)
        {
            return;
        }
        consoleVisible = !consoleVisible;
        ConsoleCanvas?.Entity.SetActive(true);
        Container?.SetActive(consoleVisible);
        if (ActivateButtonView is not null)
        {
            ActivateButtonView.color = ActivateButtonView.color.WithAlpha(consoleVisible ? 1 : 0);
            if (consoleVisible)
            {
                var t = ActivateButtonView.Transform;
                t.KillTweens(false);
                t.LocalEulerAngles = Vector3.Zero;
                t.LocalRotateTo(new Vector3(0, 0, -180), 2f, RotateMode.Fast).SetEase(Ease.OutBounce);
            }
        }
        if (!inited)
        {
            BuildRows();
        }
    }

    protected override void Update()
    {
        if (!Enabled || cache is null)
        {
            return;
        }
        if (labels is not null)
        {
            foreach (var (entry, text) in labels)
            {
                // Numbers, texts and enums are formatted only when they change, so the per-frame refresh does not
                // make a new string each frame; any other object may change inside and is formatted every time.
                var value = entry.GetValue();
                if (value is not (null or IConvertible) || !shownValues.TryGetValue(entry, out var shown) || !Equals(shown, value))
                {
                    shownValues[entry] = value;
                    text.text = Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";
                }
            }
        }
        for (var i = 0; i < cache.Count; i++)
        {
            var key = cache[i].Command.Key;
            if (key.HasValue && Input.GetKeyDown(key.Value))
            {
                cache[i].Invoke();
            }
        }
    }

    private void BuildRows()
    {
        labels = new Dictionary<CommandInfoCache, Label>();
        var row = 0;
        foreach (var entry in cache ?? new List<CommandInfoCache>())
        {
            switch (entry.Command.Type)
            {
                case ConsoleInputType.Button when ConsoleButton is not null:
                    AddButtonRow(entry, Place(Instantiate(ConsoleButton, Container?.Transform), row++));
                    break;
                case ConsoleInputType.Slider when ConsoleSlider is not null:
                    AddSliderRow(entry, Place(Instantiate(ConsoleSlider, Container?.Transform), row++));
                    break;
                case ConsoleInputType.Selector when ConsoleSelector is not null:
                    AddSelectorRow(entry, Place(Instantiate(ConsoleSelector, Container?.Transform), row++));
                    break;
            }
        }
        inited = true;
    }

    private void AddButtonRow(CommandInfoCache entry, Entity rowEntity)
    {
        var text = rowEntity.GetComponentInChildren<Label>(true);
        if (text is not null)
        {
            text.text = entry.Name;
            if (entry.IsLabel())
            {
                labels![entry] = text;
            }
        }
        rowEntity.GetComponentInChildren<Button>(true)?.OnClick.AddListener(entry.Invoke);
    }

    private static void AddSliderRow(CommandInfoCache entry, Entity rowEntity)
    {
        var row = rowEntity.GetComponent<ConsoleSlider>();
        if (row is null)
        {
            return;
        }
        var command = entry.Command;
        var value = Convert.ToSingle(entry.GetValue(), CultureInfo.InvariantCulture);
        row.Set(entry.Name, value, command.MinValue, command.MaxValue);
        row.SetValue(value);
        row.Slider?.OnValueChanged.AddListener(x =>
        {
            row.SetValue(x);
            entry.SetValue(x);
            row.Set(entry.Name, Convert.ToSingle(entry.GetValue(), CultureInfo.InvariantCulture), command.MinValue, command.MaxValue);
        });
    }

    private static void AddSelectorRow(CommandInfoCache entry, Entity rowEntity)
    {
        var row = rowEntity.GetComponent<ConsoleSelector>();
        if (row is null || entry is not PropertyInfoCache property)
        {
            return;
        }
        var list = property.GetSelectorValues();
        row.Set(entry.Name);
        if (list is not null)
        {
            row.SetValues(list, Convert.ToInt32(entry.GetValue(), CultureInfo.InvariantCulture));
        }
        row.actionExecuted += value => entry.SetValue(value);
    }

    private static Entity Place(Entity rowEntity, int row)
    {
        rowEntity.SetActive(true);
        var rt = rowEntity.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -row * RowHeight);
        }
        return rowEntity;
    }
}
