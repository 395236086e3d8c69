using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Garage;

/// <summary>The parameter panel: three bars with their figures for the car on display.</summary>
public sealed class CarParametrsLoad : Component
{
    public Slider? _weightSlider;
    public Slider? _speedSlider;
    public Slider? _mobilitySlider;
    public Label? _weihtText;
    public Label? _speedText;
    public Label? _mobilityText;
    public int _maxWeight;
    public int _maxSpeed;
    public int _maxMobility;

    /// <summary>Optional title that shows the car's name.</summary>
    public Label? _nameText;

    /// <summary>
    /// Optional pictures of the three bars: each fill grows toward its bar's share of the maximum, so a
    /// change of car reads as the bars moving rather than jumping.
    /// </summary>
    public Image? _weightFill;
    public Image? _speedFill;
    public Image? _mobilityFill;
    public float FillSpeed = 2.5f;

    protected override void Awake() => SetMaxima();

    public void SetValue(CarParametrs? _car)
    {
        SetMaxima();
        if (_car is null)
        {
            Log.Warning($"CarParametrsLoad on '{Name}': no car parameters to show");
            return;
        }
        int weight = _car._weight, speed = _car._maxSpeed, mobility = _car._mobility;
        if (_weihtText is not null) _weihtText.Text = SaveKeys.Number(weight) + "kg";
        if (_speedText is not null) _speedText.Text = SaveKeys.Number(speed) + "km";
        if (_mobilityText is not null) _mobilityText.Text = SaveKeys.Number(mobility) + "l.s.";
        if (_nameText is not null) _nameText.Text = _car.CarName;
        _weightSlider?.SetValueWithoutNotify(weight);
        _speedSlider?.SetValueWithoutNotify(speed);
        _mobilitySlider?.SetValueWithoutNotify(mobility);
    }

    protected override void Update()
    {
        float step = FillSpeed * Time.UnscaledDeltaTime;
        Grow(_weightFill, _weightSlider, step);
        Grow(_speedFill, _speedSlider, step);
        Grow(_mobilityFill, _mobilitySlider, step);
    }

    private static void Grow(Image? fill, Slider? bar, float step)
    {
        if (fill is null || bar is null) return;
        fill.FillAmount = MathUtil.MoveTowards(fill.FillAmount, bar.NormalizedValue, step);
    }

    private void SetMaxima()
    {
        SetRange(_weightSlider, _maxWeight);
        SetRange(_speedSlider, _maxSpeed);
        SetRange(_mobilitySlider, _maxMobility);
    }

    private static void SetRange(Slider? bar, int max)
    {
        if (bar is null) return;
        bar.MinValue = 0f;
        bar.MaxValue = max;
    }
}
