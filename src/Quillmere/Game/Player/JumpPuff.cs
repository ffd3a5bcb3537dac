using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Player;

/// <summary>A small puff of air under the body at every jump: a few soft discs that spread, sink and fade.</summary>
public sealed class JumpPuff : Component
{
    private const float Seconds = 0.45f;

    /// <summary>The body whose jumps puff.</summary>
    public PlayerController player = null!;

    /// <summary>The discs, reused at every jump; each has its own direction.</summary>
    public List<SpriteRenderer> discs = new();

    private int seenJumps;
    private float since = Seconds;
    private Vector3 origin;

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var d in discs) d.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (player.Jumps != seenJumps)
        {
            seenJumps = player.Jumps;
            since = 0f;
            origin = player.Transform.Position + new Vector3(-0.25f, -0.45f, 0f);
        }
        if (since >= Seconds) return;
        since += Time.DeltaTime;
        var t = Math.Clamp(since / Seconds, 0f, 1f);
        for (var i = 0; i < discs.Count; i++)
        {
            var angle = MathF.PI * (1.05f + 0.9f * i / Math.Max(1, discs.Count - 1));
            var reach = 0.9f * t * (2f - t);
            var disc = discs[i];
            disc.SceneObject.SetActive(t < 1f);
            disc.Transform.Position = origin + new Vector3(MathF.Cos(angle) * reach - 0.6f * t, MathF.Sin(angle) * reach * 0.6f - 0.3f * t, 0f);
            var size = 0.28f + 0.3f * t;
            disc.Transform.LocalScale = new Vector3(size, size, 1f);
            disc.Color = new Color(1f, 1f, 1f, 0.75f * (1f - t));
        }
    }
}
