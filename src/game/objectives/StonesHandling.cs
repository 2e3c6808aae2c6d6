using System.Collections;
using Groundwork.Platform;

namespace Groundwork.Game.Objectives;

/// <summary>
/// A truck's stone load: the stones settle under physics for 5 s, then ride frozen until a release request lets
/// them fall out under physics again.
/// </summary>
public class StonesHandling : Behaviour
{
    public int noOfStones;
    public bool isUnload;

    protected override void Start() => StartCoroutine(Settle());

    private IEnumerator Settle()
    {
        yield return new WaitForSeconds(5f);
        SetStones(simulated: false);
    }

    protected override void Update()
    {
        if (!isUnload)
            return;
        isUnload = false;
        SetStones(simulated: true);
    }

    private void SetStones(bool simulated)
    {
        // A count above the child count is read as "all children".
        int n = Math.Min(noOfStones, Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            GameObject stone = Transform.GetChild(i).GameObject;
            RigidBody? body = stone.GetComponent<RigidBody>();
            if (body != null)
            {
                body.UseGravity = simulated;
                body.IsKinematic = !simulated;
            }
            MeshCollider? collider = stone.GetComponent<MeshCollider>();
            if (collider != null)
                collider.Enabled = simulated;
        }
    }
}
