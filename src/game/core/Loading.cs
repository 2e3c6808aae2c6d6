using Groundwork.Game.Ads;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>
/// Loads a scene in the background behind a fill bar. The bar creeps after the reported progress in 1.5 s steps
/// and, once only the activation is left, takes a further 5 s to fill before the scene is switched.
/// </summary>
public class Loading : Behaviour
{
    public Image? load;
    public AsyncOperation? async;
    public Label? text;
    public string level = "";
    public bool autoload;
    public GameObject? PromoIcon;

    private int shownPercent = -1;
    private Action? loadingStep;

    protected override void Start()
    {
        ZentrikSdk.Instance?.ShowBanner();
        PromoIcon?.SetActive(true);
        if (!autoload)
            return;
        Time.TimeScale = 1f;
        async = Engine.Current.Scenes.LoadSceneAsync(level);
        if (async != null)
            async.AllowSceneActivation = false;
        if (text != null)
        {
            text.Text = "0%";
            shownPercent = 0;
        }
        _Loading();
    }

    public void _Loading()
    {
        if (async == null)
            return;
        if (load == null)
        {
            // Without a bar there is nothing to wait for.
            async.AllowSceneActivation = true;
            return;
        }
        float p = async.Progress;
        AsyncOperation op = async;
        if (p >= 0.9f)
        {
            load.FillTo(1f, 5f).SetEase(Ease.Linear).OnComplete(() => op.AllowSceneActivation = true);
        }
        else
        {
            loadingStep ??= _Loading;
            load.FillTo(p, 1f).SetEase(Ease.Linear).OnComplete(() => Invoke(loadingStep, 0.5f));
        }
    }

    // The percentage follows the bar; a new text is made only when the whole percent changes.
    protected override void LateUpdate()
    {
        if (text == null || load == null || shownPercent < 0)
            return;
        int percent = (int)MathF.Round(load.FillAmount * 100f);
        if (percent == shownPercent)
            return;
        shownPercent = percent;
        text.Text = percent + "%";
    }
}
