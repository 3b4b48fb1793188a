namespace Beltshot.Engine.Tweening;

/// <summary>Placeholder: the tween system of the scene.</summary>
public sealed class TweenManager
{
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
    }
}
