using System.Collections;
using System.Numerics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Time;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Rewards;

/// <summary>
/// Glides a notification pop-up to its place and hides it again: 3 s of easing toward the target (each
/// frame covers 3 × the frame time of the way left, 5 % at 60 frames a second), 1 s of rest, then off.
/// Hidden early or late, it goes back to where it started, ready for the next time.
/// </summary>
public sealed class NotificationAnimation : Component
{
    public const float GlideSeconds = 3f;
    public const float HoldSeconds = 1f;

    public Vector3 _startPosition;

    /// <summary>Where the pop-up glides to (scene data): its centre meets this element's centre.</summary>
    public UIRect? target;

    // Made with the component: a static one would be made on its first read, at the end of the first glide, in
    // the middle of play.
    private readonly WaitForSeconds _hold = new(HoldSeconds);
    private UIRect? _rect;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<UIRect>();
        if (_rect is null)
        {
            Log.Warning($"NotificationAnimation on '{Name}': the pop-up has no UI rectangle to move");
            return;
        }
        var p = _rect.AnchoredPosition;
        _startPosition = new Vector3(p.X, p.Y, 0f);
        StartRoutine(Glide());
    }

    protected override void OnDisable()
    {
        if (_rect is not null) _rect.AnchoredPosition = new Vector2(_startPosition.X, _startPosition.Y);
    }

    private IEnumerator Glide()
    {
        float t = GlideSeconds;
        while (t > 0f)
        {
            Step(3f * Time.DeltaTime);
            yield return null;
            t -= Time.DeltaTime;
        }
        yield return _hold;
        GameObject.SetActive(false);
    }

    private void Step(float factor)
    {
        if (_rect is null || target is null) return;
        var here = _rect.CanvasRect.Center;
        var there = target.CanvasRect.Center;
        _rect.AnchoredPosition += Vector2.Lerp(here, there, factor) - here;
    }
}
