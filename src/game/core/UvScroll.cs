/*
 * The offset is computed afresh from total game time each frame, not accumulated, so changing a
 * speed while running makes the texture jump.
 */
using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>Scrolls the main texture of its renderer's material with game time.</summary>
public class UvScroll : Behaviour
{
    public float scrollSpeed_u = 0.5f;
    public float scrollSpeed_v = 0.5f;
    public MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        Material? material = rend?.Material;
        if (material == null)
            return;
        float t = Time.GameTime;
        // At 2 s and speed 0.5 the offset is -1.
        material.SetTextureOffset(Material.MainTex, new Vector2(-t * scrollSpeed_u, -t * scrollSpeed_v));
    }
}
