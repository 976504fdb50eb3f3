/// <summary>Names shared by the scenes.</summary>
public class ConstantContainer
{
    /// <summary>The names of the cameras.</summary>
    public static class CameraNames
    {
        /// <summary>The camera used while playing.</summary>
        public const string PLAY_CAM = "PlayCam";

        /// <summary>The camera of the win view.</summary>
        public const string WIN_CAM = "WinCam";
    }
}
