using Groundwork.Content.Autoplay;

namespace Groundwork.Content.Scenes;

/// <summary>
/// Builds one level group of the gameplay scene. Any non-abstract class of this assembly with a public
/// parameterless constructor that implements this is picked up by <see cref="LevelBuilders"/>; for the same level
/// number the builder with the highest <see cref="Priority"/> wins (a real level replaces its placeholder).
/// </summary>
public interface ILevelBuilder
{
    /// <summary>The level number, 1-based.</summary>
    int Level { get; }

    /// <summary>Placeholders use 0; a finished level uses more.</summary>
    int Priority { get; }

    /// <summary>Builds the group's content under <see cref="LevelContext.Group"/> and fills in the shared references.</summary>
    void Build(LevelContext context);

    /// <summary>The scripted player that plays this level through with the real physics.</summary>
    Autopilot CreateAutopilot();
}
