using Ragline.Engine.Core;

namespace Ragline.UI;

/// <summary>Picks the weather of a wave.</summary>
public sealed class WeatherSelector : MonoBehaviour
{
    public int current = -1;

    public void RandomWeather() => current = -1;
}
