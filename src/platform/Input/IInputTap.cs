namespace Groundwork.Platform;

/// <summary>What sees or replaces the simulated input at the start of each input frame.</summary>
public interface IInputTap
{
    void BeforeInput(PlayerInput input);
}
