using System.Runtime;

namespace Velmora.App.Hosting;

/// <summary>
/// Start-up on several processors: the runtime notes in the data folder which methods a run compiles,
/// and the next start compiles them on other processors before the game first calls them. The app
/// compiles optimized code on a method's first call, so the first level's load is mostly compiling,
/// and so are the first fight's hitches. A run that cannot write the folder just leaves no profile.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
