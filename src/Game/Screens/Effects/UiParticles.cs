using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Shows the particle system on its object as glyphs on the canvas: each live particle is one of
/// a pool of glyphs, placed at the particle and scaled by its size. The system simulates in the
/// canvas's world space (screen pixels) and stays disabled, so the scene's renderer never draws
/// it as world quads; this steps it on unscaled time while the object is active. Glyphs are made
/// when more particles live at once than ever before, and reused after that.
/// </summary>
public sealed class UiParticles : Component
{
    public const string GLYPH_CHILD = "Glyph";

    public string glyph = UiGlyphs.GEM;
    public float glyphSize = 32f;
    public Color color = UiStyle.Cyan;

    readonly List<RectTransform> glyphs = new();
    ParticleSystem? system;
    int shown;

    /// <summary>How many glyphs are on screen.</summary>
    public int Shown => shown;

    protected override void Awake() => system = GetComponent<ParticleSystem>();

    protected override void Update() => system?.Simulate(GameTime.UnscaledDeltaTime);

    protected override void LateUpdate()
    {
        if (system == null)
        {
            return;
        }
        var live = 0;
        foreach (ref readonly var particle in system.LiveParticles)
        {
            // An absorbed particle stays in the system until its next step: it is already gone.
            if (particle.RemainingLifetime <= 0f)
            {
                continue;
            }
            var shape = Glyph(live++);
            shape.MoveTo(particle.Position);
            shape.Transform.LocalScale = new Vector3(particle.Size, particle.Size, 1f);
        }
        HideFrom(live);
    }

    protected override void OnDisable() => HideFrom(0);

    RectTransform Glyph(int index)
    {
        if (index == glyphs.Count)
        {
            var made = RectTransform.Of(UiStyle.Icon(GameObject, GLYPH_CHILD, glyph, glyphSize, color, outlined: true));
            made.SizeDelta = new Vector2(glyphSize * 1.3f);
            glyphs.Add(made);
        }
        var shape = glyphs[index];
        if (index >= shown)
        {
            shape.GameObject.SetActive(true);
            shown = index + 1;
        }
        return shape;
    }

    void HideFrom(int count)
    {
        for (var i = count; i < shown; i++)
        {
            glyphs[i].GameObject.SetActive(false);
        }
        shown = Math.Min(shown, count);
    }
}
