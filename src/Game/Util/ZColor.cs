using Engine;

namespace CrowdCruiser.Util;

/// <summary>
/// Colour helpers: greys, a material's main colour, and <see cref="ColorTweener"/>, which cycles a
/// material through colours along perceptually even steps (see <see cref="LABColor"/>).
/// Colours are display (sRGB-encoded) values in 0..1.
/// </summary>
public static class ZColor
{
    /// <summary>The property id of the material colour "_Color".</summary>
    public static readonly int COLOR = Material.ColorId;

    /// <summary>The plain average of the three channels, as an opaque grey.</summary>
    public static Color ToGrayScale(Color color) => GetGrayColor((color.R + color.G + color.B) / 3f);

    public static Color GetGrayColor(float grayScale) => new(grayScale, grayScale, grayScale, 1f);

    public static void SetMaterialColor(Material material, Color color) => material.SetColor(COLOR, color);

    /// <summary>
    /// Moves a material through a list of colours, interpolating in L*a*b* so each step looks even.
    /// Looping, it passes every colour once per <c>duration</c> and wraps from the last to the first;
    /// otherwise it runs once to the last colour and calls <c>onComplete</c>.
    /// </summary>
    public sealed class ColorTweener
    {
        public readonly bool loop;
        public readonly Color[] colors;
        public readonly Material material;
        public readonly float duration;
        public readonly Ease ease;
        public readonly Action? onComplete;
        public readonly bool randomStart;
        public readonly LABColor[] labColors;
        public Tweener<float>? tweener;
        public float value;
        public float random;

        public ColorTweener(Color[] colors, Material material, float duration, Ease ease, bool loop, Action? onComplete = null, bool randomStart = false)
        {
            this.colors = colors ?? Array.Empty<Color>();
            this.material = material;
            this.duration = duration;
            this.ease = ease;
            this.loop = loop;
            this.onComplete = onComplete;
            this.randomStart = randomStart;
            labColors = new LABColor[this.colors.Length];
            for (var i = 0; i < labColors.Length; i++)
            {
                labColors[i] = LABColor.FromColor(this.colors[i]);
            }
            Init();
        }

        public void Kill()
        {
            tweener?.Kill();
            tweener = null;
        }

        void Init()
        {
            var n = colors.Length;
            if (n == 0 || material == null)
            {
                Log.Error("ColorTweener needs a material and at least one colour.");
                return;
            }
            // Run once, a random start still has to end on the last colour: start somewhere before it.
            random = !randomStart ? 0f : ZRandom.Range(0f, loop ? n : n - 1);
            value = loop ? 0f : random;
            Apply();
            if (loop)
            {
                tweener = Tweens.To(() => value, Set, n, duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
                return;
            }
            tweener = Tweens.To(() => value, Set, n - 1, duration).SetEase(Ease.Linear);
            if (onComplete != null)
            {
                tweener.OnComplete(onComplete);
            }
        }

        void Set(float position)
        {
            value = position;
            Apply();
        }

        void Apply()
        {
            var n = colors.Length;
            var p = loop ? (random + value) % n : Math.Clamp(value, 0f, n - 1);
            var i = Math.Min((int)MathF.Floor(p), n - 1);
            var j = (i + 1) % n;
            var t = Easing.Evaluate(ease, p - i);
            SetMaterialColor(material, LABColor.Lerp(labColors[i], labColors[j], t).ToColor());
        }
    }
}
