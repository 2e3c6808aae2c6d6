using System.Collections;
using Groundwork.Game.Ads;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Shows the splash for 3 s of game time, then loads the main menu.</summary>
public class SplashScene : Behaviour
{
    protected override void Start()
    {
        ZentrikSdk.Instance?.ShowBanner();
        StartCoroutine(LoadMenu());
    }

    private static IEnumerator LoadMenu()
    {
        yield return new WaitForSeconds(3f);
        Engine.Current.Scenes.LoadScene("MainMenu");
    }

    protected override void OnGUI() => ZentrikSdk.Instance?.ShowSplashAd();
}
