namespace MahjongTable.Engine.Tests;

/// <summary>
/// Writes each lifecycle step to the device's journal as "object.Step"; the hooks let a test act
/// inside a step.
/// </summary>
sealed class Recorder : Behaviour
{
    public Action? WhenStarted { get; set; }
    public Action? WhenUpdated { get; set; }

    void Write(string step) => Device.Single<Journal>().Add($"{GameObject.Name}.{step}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void LateUpdate() => Write("LateUpdate");

    protected override void Start()
    {
        Write("Start");
        WhenStarted?.Invoke();
    }

    protected override void Update()
    {
        Write("Update");
        WhenUpdated?.Invoke();
    }
}
