using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// A building the player can ride along on. The info card shows its play button for one, without
/// knowing the rides.
/// </summary>
public interface IRideable
{
    /// <summary>Puts the camera on a seat so it rides along; false when there is none to sit on.</summary>
    bool SetPlay(GameObject cameraObj);
}
