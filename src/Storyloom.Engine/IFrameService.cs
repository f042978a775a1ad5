namespace Storyloom.Engine;

/// <summary>A service the frame loop drives once a frame (after the routines), such as the tween runner.</summary>
public interface IFrameService
{
    void Update(float deltaSeconds);

    /// <summary>A node or component was destroyed: drop everything that targets it.</summary>
    void Forget(object target);
}
