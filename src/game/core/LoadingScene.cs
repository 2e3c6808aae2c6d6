using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Leads straight into the gameplay scene, never paused.</summary>
public class LoadingScene : Behaviour
{
    protected override void Start()
    {
        Time.TimeScale = 1f;
        Engine.Current.Scenes.LoadScene("GamePlay-Old");
    }
}
