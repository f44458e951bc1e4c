using Kesto;

namespace MainScripts;

/// <summary>Hides its message object 2 seconds after each time it shows.</summary>
public class Tip : Component
{
    private const float ShowSeconds = 2f;

    protected override void OnEnable() => Invoke(nameof(IsActive), ShowSeconds);

    private void IsActive() => SceneObject.SetActive(false);
}
