using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Tests.Online;

/// <summary>
/// The shipped game headless from one of its scenes, its studio server settings pointing at a
/// given address, with every log line kept. Requests run for real on a loopback port, so waits for
/// them run frames until the game has seen the answer.
/// </summary>
sealed class OnlineRig
{
    public const string Key = "test-access-key-0123456789";
    public const string Version = "1.4.0";

    public OnlineRig(string scene, string server, Action<PreferenceStore>? prefs = null, string? dataFolder = null)
    {
        var store = PreferenceStore.InMemory();
        prefs?.Invoke(store);
        Game = new GameRig(scene, store);
        Game.Engine.MakeCurrent();
        StudioSettings.PointAt(server, Key, Version);
        if (dataFolder is not null)
        {
            // Shared by the rigs of one test: a later start finds the cache an earlier one left.
            PersistentData.Path = dataFolder;
        }

        Application.DeviceModel = "Test Model 7";
    }

    public GameRig Game { get; }

    public IReadOnlyList<string> Errors => Game.Errors;

    public IReadOnlyList<string> Infos => Game.Infos;

    public PreferenceStore Prefs => Game.Prefs;

    /// <summary>Runs frames until <paramref name="done"/> holds; the answer of a real request takes real time to arrive.</summary>
    public void Until(Func<bool> done, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > limit)
            {
                Assert.Fail($"{what} did not happen (scene {Game.Scene}, errors: {string.Join("; ", Errors)})");
            }

            Game.Frames(1);
            Thread.Sleep(2);
        }
    }

    public static void English(PreferenceStore s) => s.SetString(PrefKeys.LanguageKey, "English");
}
