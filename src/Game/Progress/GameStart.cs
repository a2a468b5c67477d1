using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The game's start as the program makes it (and the window bench measures it): the check of the
/// installation (<see cref="StartUpAssets"/>) runs on a worker thread from the first moment, beside
/// the window's opening instead of before it, and the scene is built only once the check has found
/// nothing missing, so a broken installation builds nothing and writes no save. The menu layouts
/// the check reads are the ones the front screen then finds read.
/// </summary>
public sealed class GameStart
{
    private readonly Task<List<string>> check;

    private GameStart(Task<List<string>> check) => this.check = check;

    /// <summary>Starts the check; once the data folder is known to be this copy's, since a check may log.</summary>
    public static GameStart Begin() => new(Task.Run(StartUpAssets.FindProblems));

    /// <summary>Every missing or broken file (waiting for the check); empty for a complete installation.</summary>
    public IReadOnlyList<string> Problems => check.GetAwaiter().GetResult();

    /// <summary>The game scene, for the window's host to build while the window opens.</summary>
    /// <exception cref="IncompleteInstallationException">The check found files missing or broken.</exception>
    public Scene Build() => Problems.Count > 0 ? throw new IncompleteInstallationException(Problems) : GameScene.Build();
}
