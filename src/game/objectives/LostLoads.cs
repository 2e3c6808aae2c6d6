using Groundwork.Game.Core;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// Ends a level that can no longer be won because its load is gone: when every part of a watched load (the
/// bodies below <see cref="loads"/>) that is still switched on has fallen below the world or stayed outside the
/// play area for <see cref="graceSeconds"/>, the level fails with <see cref="reason"/> on the game-over panel.
/// Loads are never put back, so nothing is counted twice and no one-shot marker fires again. A part that fell
/// below the world is switched off, so it does not fall for ever; parts switched off by the level itself (a
/// crusher taking stones in) are not counted at all.
/// </summary>
public class LostLoads : Behaviour
{
    public List<GameObject?> loads = new();
    public PlayArea? area;
    public string reason = "the stones were lost";
    public float graceSeconds = 5f;

    private readonly List<RigidBody> parts = new();
    private readonly List<float> outside = new();
    private bool ended;

    /// <summary>Whether the load has been found lost (the level has then been ended).</summary>
    public bool Lost => ended;

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        if (ended || gm == null || gm.isCompleted || gm.isOver || area == null)
            return;
        for (int l = 0; l < loads.Count; l++)
        {
            GameObject? load = loads[l];
            if (load == null || load.IsDestroyed || !load.ActiveInHierarchy)
                continue;
            if (IsLost(load))
            {
                ended = true;
                gm.GameOver(reason);
                return;
            }
        }
    }

    private bool IsLost(GameObject load)
    {
        parts.Clear();
        load.GetComponentsInChildren(parts);
        while (outside.Count < parts.Count)
            outside.Add(0f);
        int live = 0, gone = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            RigidBody rb = parts[i];
            if (!rb.GameObject.ActiveInHierarchy)
                continue;
            live++;
            System.Numerics.Vector3 p = rb.Transform.Position;
            if (!float.IsFinite(p.X + p.Y + p.Z) || p.Y < area!.FloorY)
            {
                // Below the world nothing comes back: the part is out at once and stops falling.
                rb.GameObject.SetActive(false);
                gone++;
                continue;
            }
            outside[i] = area.Contains(p) ? 0f : outside[i] + Time.DeltaTime;
            if (outside[i] > graceSeconds)
                gone++;
        }
        return live > 0 && gone == live;
    }
}
