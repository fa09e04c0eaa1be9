using Ragline.Engine.Core;

namespace Ragline.Progress;

/// <summary>
/// The daily missions. Until the mission board exists this only totals the progress it is told about,
/// so matches can already report kills, runs and wins.
/// </summary>
public sealed class DailyMissionController : MonoBehaviour
{
    private readonly float[] progress = new float[7];

    /// <summary>Progress reported this session, by mission type (read by tests and the debug overlay).</summary>
    public float ProgressOf(MissionType type) => progress[(int)type];

    public void AddMissionProgress(MissionType type, float amount) => progress[(int)type] += amount;

    public void CheckMissions()
    {
    }
}
