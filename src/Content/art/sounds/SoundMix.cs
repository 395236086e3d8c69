namespace CamberCity.Content.Art;

/// <summary>
/// The game's mix in one place: the level each kind of sound is played at, on top of the level its clip was made
/// at (<see cref="SoundBank"/>). Engines lead; crashes and effects sit just under them; music sits under the
/// engines; UI sounds are the quietest. With every kind at once the sum stays below full scale.
/// </summary>
public static class SoundMix
{
    /// <summary>The UI's click (the purchase and refusal sounds come through the wallet at full source level).</summary>
    public const float UiClick = 0.7f;

    /// <summary>Music, heard everywhere: the garage has the room to itself, the city plays under the engine.</summary>
    public const float GarageMusic = 0.34f;
    public const float CityMusic = 0.22f;

    /// <summary>A radio in the yard, heard where it stands.</summary>
    public const float YardRadio = 0.55f;

    /// <summary>The yard's generator hum, where it stands.</summary>
    public const float Generator = 0.35f;

    /// <summary>Everything the game plays goes through this master level, leaving headroom for a crash over a full engine.</summary>
    public const float Master = 0.8f;

    /// <summary>The wallet's purchase and refusal sounds.</summary>
    public const float UiEffects = 0.6f;

    /// <summary>The arcade car's engine, gear clunk and crash.</summary>
    public const float ArcadeEngine = 0.62f;
    public const float GearShift = 0.75f;
    public const float Crash = 0.9f;

    /// <summary>The arcade car's tyre squeal, blow-off and idle rumble.</summary>
    public const float ArcadeSqueal = 0.5f;
    public const float BlowOff = 0.6f;
    public const float IdleRumble = 0.45f;
}
