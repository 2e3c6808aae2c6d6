using System.Numerics;

namespace Groundwork.Platform.AdServices;

/// <summary>A full-screen ad: backdrop, the creative, its title and a close button, on its own top canvas.</summary>
public sealed class AdOverlay
{
    private readonly AdPlatform platform;
    private readonly Action? closed;
    private readonly Action? clicked;

    internal AdOverlay(AdPlatform platform, HouseCreative creative, Action? closed, Action? clicked)
    {
        this.platform = platform;
        this.closed = closed;
        this.clicked = clicked;
        Creative = creative;
        Root = new GameObject("AdOverlay", platform.Host.Transform);
        AdPlatform.AddRect(Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Root.AddComponent<Canvas>().SortingOrder = platform.Settings.OverlaySortingOrder;
        Root.AddComponent<CanvasGroup>();
        Root.AddComponent<CloseOnBack>().OnBack.AddListener(Close);

        var backdrop = new GameObject("Backdrop", Root.Transform);
        AdPlatform.AddRect(backdrop, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.85f);

        var picture = new GameObject("Creative", Root.Transform);
        AdPlatform.AddRect(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(480, 480));
        Picture = picture.AddComponent<RawImage>();
        Picture.Texture = creative.Image;
        Picture.PreserveAspect = true;
        Tap = picture.AddComponent<Button>();
        Tap.OnClick.AddListener(Click);

        // House pictures end in a plain band of ground: the call to install sits on it, so the lower part of the
        // screen says what to do rather than showing an empty panel.
        var install = new GameObject("Install", Root.Transform);
        AdPlatform.AddRect(install, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20 + 240 - 56), new Vector2(280, 72));
        install.AddComponent<Image>().Color = new Color(0.2f, 0.65f, 0.3f);
        InstallButton = install.AddComponent<Button>();
        InstallButton.OnClick.AddListener(Click);
        var installText = new GameObject("Caption", install.Transform);
        AdPlatform.AddRect(installText, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label installLabel = installText.AddComponent<Label>();
        installLabel.Text = "INSTALL";
        installLabel.FontSize = 32f;
        installLabel.Bold = true;

        var title = new GameObject("Title", Root.Transform);
        AdPlatform.AddRect(title, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(900, 60));
        Title = title.AddComponent<Label>();
        Title.Text = creative.Title;
        Title.FontSize = 36;
        Title.Bold = true;

        var close = new GameObject("Close", Root.Transform);
        AdPlatform.AddRect(close, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-50, 50), new Vector2(64, 64));
        close.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f, 0.9f);
        CloseButton = close.AddComponent<Button>();
        CloseButton.ClickSound = SynthClips.Click;
        // The back keys close the ad (its layer is a back-closable modal), so its close button shows one.
        CloseButton.KeyHint = KeyTable.KeyLabel(Key.Escape);
        CloseButton.OnClick.AddListener(Close);
        // The cross sits low on the button, clear of the key hint in its top-right corner.
        var x = new GameObject("Caption", close.Transform);
        AdPlatform.AddRect(x, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label cross = x.AddComponent<Label>();
        cross.Text = "X";
        cross.Alignment = TextAlign.Bottom;
    }

    public GameObject Root { get; }
    public HouseCreative Creative { get; }
    public RawImage Picture { get; }
    public Label Title { get; }
    public Button Tap { get; }
    public Button CloseButton { get; }
    public Button InstallButton { get; }
    public bool IsOpen { get; private set; } = true;

    private void Click()
    {
        if (!IsOpen)
            return;
        clicked?.Invoke();
        if (Creative.Link != null)
            Application.OpenUrl(Creative.Link);
        Close();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        Objects.Destroy(Root);
        platform.OverlayClosed(this);
        closed?.Invoke();
    }
}
