using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Audio;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Game.Missions;

/// <summary>
/// A course: the checkpoints under <see cref="CheckpointParent"/>, driven in child order, <see cref="MaxLaps"/>
/// + 1 times. Only the checkpoint that is due is shown. It knows nothing of missions; a mission listens to
/// <see cref="OnWin"/>.
/// </summary>
public sealed class CheckpointList : Component
{
    public const string WrongCheckpointLine = "it's wrong Checkpoint return back";

    /// <summary>The final point before the first pass.</summary>
    public static readonly Color StartFinalColor = new(1f, 0.2f, 0f, 1f);
    /// <summary>The final point when it is due on the last lap.</summary>
    public static readonly Color LastLapFinalColor = new(1f, 0f, 0f, 1f);
    /// <summary>The final point when it is due and another lap follows.</summary>
    public static readonly Color LapFinalColor = new(0f, 0f, 1f, 1f);

    private static readonly ClassEvent s_onWin = new("CheckpointList.OnWin", EventLifetime.CityScene);

    /// <summary>The course has been completed (again, for every further pass of the final point).</summary>
    public static event Action? OnWin
    {
        add => s_onWin.Add(value);
        remove => s_onWin.Remove(value);
    }

    internal static ClassEvent OnWinEvent => s_onWin;

    public List<CheckpointBase> Checkpoints = new();
    public Transform? CheckpointParent;
    public int MaxLaps;
    public CarCheckpointController? CarCheckpoint;

    /// <summary>"Lap 1/3" on screen; may be empty.</summary>
    public Label? LapText;
    public AudioSource? _audio;
    public AudioClip? _passClip;
    public AudioClip? _wrongClip;

    private Action<int>? _lapsLogic;

    /// <summary>The checkpoint to drive through next, or null when the course is not running.</summary>
    public CheckpointBase? Next =>
        CarCheckpoint is { } c && c.CurrentCheckpoint >= 0 && c.CurrentCheckpoint < Checkpoints.Count ? Checkpoints[c.CurrentCheckpoint] : null;

    protected override void OnEnable()
    {
        CarCheckpoint = Engine.FindObjectOfType<CarCheckpointController>();
        if (CarCheckpoint is null) Log.Error($"course '{Name}' found no CarCheckpointController in the scene; passes will not count");
        CarCheckpoint?.Restart();
        _lapsLogic ??= LapsLogic;
        CheckpointBase.OnCheckpointPassed += _lapsLogic;

        Checkpoints.Clear();
        if (CheckpointParent is null)
        {
            Log.Error($"course '{Name}' has no checkpoint parent");
            return;
        }
        var children = CheckpointParent.GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var cp = children[i].GetComponent<CheckpointBase>();
            if (cp is null)
            {
                Log.Warning($"course '{Name}': child '{children[i].Name}' is not a checkpoint and is skipped");
                continue;
            }
            Checkpoints.Add(cp);
            cp.GameObject.SetActive(false);
            cp.SetIndex(Checkpoints.Count - 1);
        }
        if (Checkpoints.Count == 0)
        {
            Log.Error($"course '{Name}' has no checkpoints");
            return;
        }
        Checkpoints[0].GameObject.SetActive(true);
        Checkpoints[^1].SetColor(StartFinalColor);
        ShowLap();
    }

    protected override void OnDisable()
    {
        Checkpoints.Clear();
        CheckpointBase.OnCheckpointPassed -= _lapsLogic;
    }

    public void LapsLogic(int CurrentCheckpoint)
    {
        var record = CarCheckpoint;
        if (record is null) return;
        int p = CurrentCheckpoint;
        if (p != record.CurrentCheckpoint || p < 0 || p >= Checkpoints.Count)
        {
            Log.Info(WrongCheckpointLine);
            _audio?.PlayOneShot(_wrongClip);
            return;
        }
        _audio?.PlayOneShot(_passClip);
        if (Checkpoints[p].IsFinalPoint)
        {
            if (record.CurrentLap != MaxLaps)
            {
                record.NewCheckpoint(0);
                Checkpoints[^1].GameObject.SetActive(false);
                Checkpoints[0].GameObject.SetActive(true);
                record.NewLap();
                ShowLap();
                return;
            }
            s_onWin.Raise(Log);
            return;
        }
        int next = p + 1;
        if (next >= Checkpoints.Count)
        {
            Log.Error($"course '{Name}': checkpoint {p} is last but not a final point; the course cannot be finished");
            return;
        }
        record.NewCheckpoint(next);
        Checkpoints[p].GameObject.SetActive(false);
        Checkpoints[next].GameObject.SetActive(true);
        if (next == Checkpoints.Count - 1)
            Checkpoints[next].SetColor(record.CurrentLap == MaxLaps ? LastLapFinalColor : LapFinalColor);
    }

    private void ShowLap()
    {
        if (LapText is null || CarCheckpoint is null) return;
        // Made only when a lap begins, never per frame.
        LapText.Text = "Lap " + (CarCheckpoint.CurrentLap + 1).ToString(CultureInfo.InvariantCulture) + "/" +
                       (MaxLaps + 1).ToString(CultureInfo.InvariantCulture);
    }
}
