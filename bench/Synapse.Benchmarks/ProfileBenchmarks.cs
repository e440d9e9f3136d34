using BenchmarkDotNet.Attributes;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Benchmarks;

/// <summary>
/// The profile is saved after every change the player makes, on the one game thread, so a save
/// (XML text plus a durable file replace) has to stay well inside a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProfileBenchmarks
{
    private string m_folder = "";
    private FilePreferenceStore m_store = null!;
    private SavedData m_profile = null!;
    private int m_round;

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Directory.CreateTempSubdirectory("synapse-bench-").FullName;
        m_store = new FilePreferenceStore(m_folder);
        m_profile = new SavedData();
        for (var i = 0; i < SavedData.ScoreTableLength; i++) m_profile.m_kakurasuBestScores[i] = 900 - i * 100;
        m_store.SetString(SaveManager.SaveKey, Helper.Serialize(m_profile));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_folder, recursive: true);

    [Benchmark]
    public void DurableSave()
    {
        m_profile.m_allPoints = ++m_round;
        m_store.SetString(SaveManager.SaveKey, Helper.Serialize(m_profile));
    }

    [Benchmark]
    public SavedData Load() => Helper.Deserialize(m_store.GetString(SaveManager.SaveKey)!);

    [Benchmark]
    public string SerializeOnly() => Helper.Serialize(m_profile);
}
