namespace Skirmish.Platform.Animation;

/// <summary>
/// A component on an animator's object that sets IK goals. Called in the IK pass after evaluation, once for each
/// layer marked for IK; goal weights start at 0 each frame.
/// </summary>
public interface IAnimatorIKReceiver
{
    void OnAnimatorIK(int layerIndex);
}
