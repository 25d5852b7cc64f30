using System.Globalization;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// One row of the tunable sliders: its texts "Name", "Value", "Min" and "Max" and its "Slider".
/// Moving the slider shows the new value and hands it to the row's setter.
/// </summary>
public sealed class Tunable : Component
{
    public const string FLOAT_FORMAT = "0.00";
    public const string NAME_CHILD = "Name";
    public const string VALUE_CHILD = "Value";
    public const string MIN_CHILD = "Min";
    public const string MAX_CHILD = "Max";
    public const string SLIDER_CHILD = "Slider";

    public Action<float>? setter;

    Label? nameText;
    Label? valueText;
    Label? minText;
    Label? maxText;
    Slider? slider;

    public string NameText => nameText?.Text ?? string.Empty;

    public string ValueText => valueText?.Text ?? string.Empty;

    public Slider? Slider => slider;

    /// <summary>Shows the name, the bounds and the value; the setter hears the slider's moves from now on, not this value.</summary>
    public void Set(string name, Action<float> newSetter, float value, float min, float max)
    {
        if (slider == null)
        {
            return;
        }
        setter = null;
        nameText!.Text = name;
        minText!.Text = Format(min);
        maxText!.Text = Format(max);
        slider.SetRange(min, max);
        slider.SetValueWithoutNotify(value);
        valueText!.Text = Format(slider.Value);
        setter = newSetter;
    }

    public static string Format(float value) => value.ToString(FLOAT_FORMAT, CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        nameText = Text(NAME_CHILD);
        valueText = Text(VALUE_CHILD);
        minText = Text(MIN_CHILD);
        maxText = Text(MAX_CHILD);
        slider = Transform.Find(SLIDER_CHILD)?.GameObject.GetComponent<Slider>();
        if (nameText == null || valueText == null || minText == null || maxText == null || slider == null)
        {
            Log.Error($"A tunable row needs the labels \"{NAME_CHILD}\", \"{VALUE_CHILD}\", \"{MIN_CHILD}\", \"{MAX_CHILD}\" and the slider \"{SLIDER_CHILD}\".", this);
            slider = null;
            return;
        }
        slider.OnValueChanged.AddListener(OnSliderMoved);
    }

    void OnSliderMoved()
    {
        var value = slider!.Value;
        valueText!.Text = Format(value);
        setter?.Invoke(value);
    }

    Label? Text(string child) => Transform.Find(child)?.GameObject.GetComponent<Label>();
}
