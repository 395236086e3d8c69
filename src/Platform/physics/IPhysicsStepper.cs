namespace CamberCity.Platform.Physics;

/// <summary>Something that acts on bodies at every physics step and sub-step (the vehicle kit's wheels).</summary>
internal interface IPhysicsStepper
{
    /// <summary>Once per world step, before collision detection; ray casts belong here.</summary>
    void PreStep(float dt);

    /// <summary>Once per sub-step, before the solver; apply forces as impulses of force × h.</summary>
    void PreSubStep(float h);

    /// <summary>Once per world step, after it.</summary>
    void PostStep(float dt);

    /// <summary>Once per engine tick, after its world steps; bodies may be put to sleep or changed here.</summary>
    void AfterTick();
}
