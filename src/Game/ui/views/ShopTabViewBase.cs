using System.Numerics;
using Controllers;
using Engine;
using Engine.Haptics;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// One shop tab: the items of one type laid out in pages of a paged scroll view, with one page indicator
/// per page.
/// </summary>
public class ShopTabViewBase : Component
{
    public ShopController? Controller;
    public ItemType ItemType;
    public int ItemsPerPage = 6;
    public Entity? Content;
    public Entity? PaginatorContainer;
    public ScrollView? ScrollContainer;
    public ShopItemView? ItemViewTemplate;
    public Entity? PaginatorItemTemplate;
    public Entity? ShopPageViewTemplate;

    /// <summary>Blank placeholder cells after the real items, for layout work only.</summary>
    [Assert(AssertionConditionType.Equals, 0)]
    public int NumFakeItems;

    /// <summary>Cells per row of a page.</summary>
    public int Columns = 3;

    /// <summary>Distance between cell centres, in canvas units.</summary>
    public Vector2 CellSpacing = new(150f, 170f);

    /// <summary>Distance between page indicators, in canvas units.</summary>
    public float PaginatorSpacing = 30f;

    /// <summary>Tint of the indicator of the page shown, and of the others.</summary>
    public Color ActiveDotColor = Color.White;

    public Color InactiveDotColor = new(1f, 1f, 1f, 0.35f);

    protected ItemModel? Selected;

    private Action<int>? onPageChanged;

    protected override void Start()
    {
        if (ScrollContainer is not null)
        {
            onPageChanged = UpdateDots;
            ScrollContainer.OnPageChanged.AddListener(onPageChanged);
        }
        UpdateDots(ScrollContainer?.CurrentPage ?? 0);
    }

    protected override void OnDestroy()
    {
        if (ScrollContainer is not null && onPageChanged is not null)
        {
            ScrollContainer.OnPageChanged.RemoveListener(onPageChanged);
        }
    }

    /// <summary>Highlights the indicator of <paramref name="page"/>.</summary>
    public void UpdateDots(int page)
    {
        if (PaginatorContainer is null)
        {
            return;
        }
        var t = PaginatorContainer.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var dot = t.GetChild(i).Entity.GetComponent<Image>();
            if (dot is not null)
            {
                dot.color = i == page ? ActiveDotColor : InactiveDotColor;
            }
        }
    }

    /// <summary>Destroys the pages and their cells; the page indicators stay.</summary>
    public void ClearItems() => Content?.Transform.RemoveChildren();

    /// <summary>Adds the pages for this tab's items to <see cref="Content"/>.</summary>
    public void PopulateItems()
    {
        if (Controller is null || Content is null || ItemViewTemplate is null || ShopPageViewTemplate is null)
        {
            Log.Error($"{Entity.Name}: shop tab is missing its controller, content or templates.");
            return;
        }
        var list = Controller.Select(ItemType);
        for (var i = 0; i < NumFakeItems; i++)
        {
            list.Add(new ItemModel());
        }
        var perPage = Math.Max(1, ItemsPerPage);
        var pages = (int)Math.Ceiling(list.Count / (double)perPage);
        var firstIndicator = PaginatorContainer?.Transform.ChildCount ?? 0;
        for (var p = 0; p < pages; p++)
        {
            var page = EngineObject.Instantiate(ShopPageViewTemplate, Content.Transform);
            page.SetActive(true);
            var rows = (int)Math.Ceiling(perPage / (double)Math.Max(1, Columns));
            for (var c = 0; c < perPage && list.Count > 0; c++)
            {
                var item = list[0];
                list.RemoveAt(0);
                var cell = EngineObject.Instantiate(ItemViewTemplate, page.Transform);
                cell.Entity.SetActive(true);
                cell.Model = item;
                cell.Transform.LocalPosition = CellPosition(c, rows);
                cell.Refresh();
            }
            if (PaginatorItemTemplate is not null && PaginatorContainer is not null)
            {
                var dot = EngineObject.Instantiate(PaginatorItemTemplate, PaginatorContainer.Transform);
                dot.SetActive(true);
                dot.Transform.LocalPosition = new Vector3((firstIndicator + p - (pages - 1) / 2f) * PaginatorSpacing, 0f, 0f);
            }
        }
        UpdateDots(ScrollContainer?.CurrentPage ?? 0);
    }

    /// <summary>Refreshes every active cell below the tab.</summary>
    public void Refresh()
    {
        foreach (var cell in GetComponentsInChildren<ShopItemView>())
        {
            cell.Refresh();
        }
    }

    public virtual void OnItemSelected(ItemModel item)
    {
        HyperCore.Click(true, HapticType.Selection);
        Selected = item;
        Controller?.SaveSelectedItem(item);
    }

    public void SelectFindViewByModel(ItemModel item)
    {
        ShopItemView? found = null;
        foreach (var cell in GetComponentsInChildren<ShopItemView>())
        {
            cell.Refresh();
            if (cell.Model == item)
            {
                found = cell;
            }
        }
        found?.Select();
    }

    public void ScrollToItem(ItemModel item)
    {
        foreach (var cell in GetComponentsInChildren<ShopItemView>())
        {
            if (cell.Model == item)
            {
                ScrollContainer?.GoToPage(cell.Transform.Parent!.GetSiblingIndex());
                return;
            }
        }
    }

    private Vector3 CellPosition(int index, int rows)
    {
        var columns = Math.Max(1, Columns);
        var col = index % columns;
        var row = index / columns;
        var x = (col - (columns - 1) / 2f) * CellSpacing.X;
        // UI y grows upwards; the first row is at the top.
        var y = ((rows - 1) / 2f - row) * CellSpacing.Y;
        return new Vector3(x, y, 0f);
    }
}
