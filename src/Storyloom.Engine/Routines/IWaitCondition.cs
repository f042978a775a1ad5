namespace Storyloom.Engine.Routines;

/// <summary>Something a routine can yield to wait on; the routine resumes on the first frame where it no longer keeps waiting.</summary>
public interface IWaitCondition
{
    bool KeepWaiting(World world);
}
