using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The managers that live for the whole run (data, sound, services, the window's manners): the first one
/// awake is kept across scene loads, and a copy that a scene loaded later brings along takes itself
/// away again.
/// </summary>
internal static class RunLongInstance
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance kept across scenes, unless another is already alive: then
    /// its object is destroyed and false is returned, and the caller's Awake goes no further.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance.Alive() && instance != self)
        {
            self.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        self.Runtime.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
