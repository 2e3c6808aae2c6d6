namespace Groundwork.Game.Objectives;

/// <summary>Which zone event an <see cref="OnTriggerAndCollision"/> responds to.</summary>
public enum CaseTrigger
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}
