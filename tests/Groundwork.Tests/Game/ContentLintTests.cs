using System.Collections;
using System.Reflection;
using Groundwork.Content;
using Groundwork.Content.Scenes;
using Groundwork.Game.Core;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Game;

/// <summary>Builds every scene of the build order and checks that every reference a game component needs is set.</summary>
public class ContentLintTests
{
    // Fields that are working state filled in at run time, or that may stay unassigned.
    private static readonly Dictionary<string, string[]> MayBeEmpty = new()
    {
        ["Loading"] = new[] { "async" },
        ["MainMenuUI"] = new[] { "srcBtnClick" },
        ["LevelManager"] = new[] { "Player" },
        ["LoadingObjects"] = new[] { "gameobject" },
        ["Texttyping"] = new[] { "m_label" },
        ["UvScroll"] = new[] { "rend" },
        ["Petrol"] = new[] { "FuelNeedle" },
        ["CrossPromo"] = new[] { "thisCanv", "www" },
        ["ZentrikSdk"] = new[] { "crossPromo" },
        // the projector pair may be empty, and the pick-up routine is bound to nothing
        ["ExcavatorControl"] = new[] { "projector", "pos", "pickParent", "pickObject" },
        // the crane's projector pair may be empty too
        ["MobileCrane"] = new[] { "position", "projector" },
        // the optional pieces of a pick-up device, the fields that take no part, and its working state
        ["AttachOnCollision_QR2"] = new[] { "btnDrop", "parent", "ropend", "pos", "arrow", "drop", "placeBase", "attachSound", "GM", "pick_collider", "drop_collider", "specialTransform", "picked", "lastobject" },
        // taken from its own object when it starts
        ["Magnet"] = new[] { "rb" },
        // a crane level hands over either a drive or a controller, and either its own camera, the follow camera or an orbit of it
        ["MachineHandover"] = new[] { "vehicle", "controller", "levelCamera", "orbitTarget", "seat" },
        ["MagnetSwitch"] = new[] { "lamp", "stateText" },
        ["CompactExcavatorControl"] = new[] { "projector", "pos", "pickParent", "pickObject" },
        ["ExcavatorCutterControl"] = new[] { "projector", "pos", "pickParent", "pickObject" },
        // a lifting level holds its loads by a hook or by a magnet (or by neither: the rock cutter's hopper)
        ["DeliveryTally"] = new[] { "magnet", "grab" },
        // what a coupling holds is set when it couples
        ["Connectable"] = new[] { "currentConnected" },
        // a level without a play area edge keeps its load by where it can be worked alone
        ["LoadReturn"] = new[] { "area", "workable" },
    };

    // Manager fields that belong to one level's set-up; they are needed only when that level is built.
    private static readonly (int level, string[] fields)[] LevelFields =
    {
        (1, new[] { "Car1", "Car2", "Car3", "Car3_Cam", "b1", "b2", "talk_cam", "tp1", "tp2", "path" }),
        (3, new[] { "saman", "l3cam" }),
    };

    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (string n in GameContent.SceneNames)
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_reference_of_every_component_is_set(string scene) => AssertAllSet(scene, LevelBuilders.All);

    /// <summary>Builds <paramref name="scene"/> with <paramref name="levels"/> and fails on every reference left unset.</summary>
    internal static void AssertAllSet(string scene, IReadOnlyList<ILevelBuilder> levels)
    {
        List<string> problems = Lint(scene, levels);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Loads one scene built with <paramref name="levels"/> and lists every reference left unset. The scene of play
    /// builds only the level being played, so it is loaded once per level with that level stored.
    /// </summary>
    internal static List<string> Lint(string scene, IReadOnlyList<ILevelBuilder> levels)
    {
        using var host = GameTestKit.Host();
        GameContent.Register(host.Engine.Scenes, levels);
        var problems = new List<string>();
        int checkedComponents = 0;
        int visits = scene == GameplayScene.Name ? levels.Count : 1;
        for (int level = 1; level <= visits; level++)
        {
            Preferences.Instance.Level = level;
            host.Engine.Scenes.LoadSceneNow(scene);
            string prefix = scene == GameplayScene.Name ? $"level {level}: " : "";
            host.Engine.Scenes.ForEachObject(go =>
            {
                foreach (Component c in go.Components)
                {
                    string? ns = c.GetType().Namespace;
                    if (ns == null || !(ns.StartsWith("Groundwork.Game", StringComparison.Ordinal) || ns.StartsWith("Groundwork.Content", StringComparison.Ordinal)))
                        continue;
                    checkedComponents++;
                    Check(c, level, prefix, problems);
                }
            });
        }
        Assert.True(checkedComponents > 0);
        return problems;
    }

    /// <summary>The unset references of <paramref name="c"/> in a scene where level <paramref name="built"/> is built.</summary>
    private static void Check(Component c, int built, string prefix, List<string> problems)
    {
        string type = c.GetType().Name;
        MayBeEmpty.TryGetValue(type, out string[]? allowed);
        foreach (FieldInfo f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (allowed != null && allowed.Contains(f.Name))
                continue;
            if (type == "GameManager" && LevelFields.Any(l => l.level != built && l.fields.Contains(f.Name)))
                continue;
            object? value = f.GetValue(c);
            string where = $"{prefix}{c.GameObject.Name}.{type}.{f.Name}";
            if (IsReference(f.FieldType))
            {
                if (value == null)
                    problems.Add(where + " is not set");
            }
            else if (value is IList list && f.FieldType.IsGenericType && IsReference(f.FieldType.GetGenericArguments()[0]))
            {
                // The manager's machine list has an entry per level; only the built level's is filled.
                if (type == "GameManager" && f.Name == "vehicle")
                {
                    if (built > list.Count || list[built - 1] == null)
                        problems.Add($"{where}[{built - 1}] is not set");
                    continue;
                }
                for (int i = 0; i < list.Count; i++)
                    if (list[i] == null)
                        problems.Add($"{where}[{i}] is not set");
            }
        }
    }

    private static bool IsReference(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(Texture) || t == typeof(AudioClip);

    [Fact]
    public void The_level_list_holds_exactly_the_built_levels_and_the_menu_has_a_button_for_each()
    {
        using var host = GameTestKit.Host();
        GameContent.Register(host.Engine.Scenes, FlowEndToEndTests.TwoLevels);
        host.Engine.Scenes.LoadSceneNow(GameplayScene.Name);
        var lm = Objects.FindFirst<Groundwork.Game.Core.LevelManager>()!;
        Assert.Equal(2, lm.Levels.Count);
        Assert.All(lm.Levels, g => Assert.False(g!.ActiveSelf));
        Assert.Equal(2, Objects.FindFirst<Groundwork.Game.Core.MissionUI>()!.missions.Count);
        Assert.True(Objects.FindFirst<Groundwork.Game.Core.GameManager>()!.vehicle.Count >= 10);
        host.Engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        var selection = Objects.FindFirst<Groundwork.Game.Core.LevelSelection>(true)!;
        Assert.Equal(2, selection.levels.Count);
    }

    private sealed class Builder : ILevelBuilder
    {
        public Builder(int level, int priority) => (Level, Priority) = (level, priority);
        public int Level { get; }
        public int Priority { get; }
        public void Build(LevelContext context) { }
        public Groundwork.Content.Autoplay.Autopilot CreateAutopilot() => new();
    }

    [Fact]
    public void Builders_are_chosen_by_priority_and_stop_at_the_first_gap()
    {
        var a1 = new Builder(1, 0);
        var b1 = new Builder(1, 5);
        var a2 = new Builder(2, 0);
        var a4 = new Builder(4, 0);
        IReadOnlyList<ILevelBuilder> picked = LevelBuilders.Select(new ILevelBuilder[] { a4, a2, a1, b1 });
        Assert.Equal(new ILevelBuilder[] { b1, a2 }, picked);
        Assert.Empty(LevelBuilders.Select(new ILevelBuilder[] { a2 }));
        Assert.Contains(LevelBuilders.All, b => b.Level == 1);
    }
}
