using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>On the cement stream: gravel hit by its particles shows its cement-covered look (child 0, the marker).</summary>
public class CementParticleCollision : Behaviour
{
    protected override void OnParticleCollision(GameObject other)
    {
        if (!other.CompareTag("Gravel") || other.Transform.ChildCount == 0)
            return;
        other.Transform.GetChild(0).GameObject.SetActive(true);
    }
}
