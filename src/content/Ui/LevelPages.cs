using Groundwork.Platform;

namespace Groundwork.Content.Ui;

/// <summary>
/// Pages of the level panel: one page of level buttons shows at a time, and the PREV and NEXT buttons (their
/// keys, or the gamepad's shoulder buttons) turn the pages. The panel opens on the page of the newest unlocked
/// level, so the level a returning player wants is in view.
/// </summary>
public class LevelPages : Behaviour
{
    public List<GameObject?> pages = new();
    public Button? prev;
    public Button? next;
    public Label? pageText;

    /// <summary>How many level buttons one page holds.</summary>
    public int perPage = 10;

    /// <summary>The axis the gamepad's shoulders feed: +1 next page, -1 previous page.</summary>
    public string pageAxis = GameKeys.MenuPage;

    public int page;
    private int lastPad;

    public int PageCount => pages.Count;

    protected override void Start()
    {
        int unlocked = Math.Max(1, Groundwork.Game.Core.Preferences.Instance.LevelUnlock);
        ShowPage(perPage > 0 ? (unlocked - 1) / perPage : 0);
    }

    public void btnNextPage() => ShowPage(page + 1);

    public void btnPrevPage() => ShowPage(page - 1);

    /// <summary>Shows page <paramref name="index"/> (clamped to the pages there are) and hides the others.</summary>
    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, Math.Max(0, pages.Count - 1));
        for (int i = 0; i < pages.Count; i++)
            pages[i]?.SetActive(i == page);
        if (prev != null)
            prev.Interactable = page > 0;
        if (next != null)
            next.Interactable = page < pages.Count - 1;
        if (pageText != null)
            pageText.Text = (page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + Math.Max(1, pages.Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        float v = ControlInput.GetAxis(pageAxis);
        int pad = v > 0.5f ? 1 : v < -0.5f ? -1 : 0;
        // One page per press of a shoulder button, however long it is held.
        if (pad != 0 && pad != lastPad)
            ShowPage(page + pad);
        lastPad = pad;
    }
}
