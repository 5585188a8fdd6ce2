using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// A car driving one route. Its coin marker comes and goes on a clock of its own: a click on the
/// marker while it shows pays a coin, as other coins do. The path move that carries the car ends
/// in <see cref="EndPath"/>, which removes it.
/// </summary>
public sealed class Car : Component
{
    /// <summary>Seconds between draws of the coin marker.</summary>
    public float maxTime = 10f;

    /// <summary>The coin marker riding on the car, tagged "gold".</summary>
    public GameObject? coinObj;

    private float time;

    protected override void OnEnable() => CityRegistry.Of(World).cars.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).cars.Remove(this);

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > maxTime)
        {
            DrawCoin(World.random.Range(0, 100));
            time = 0f;
        }
    }

    /// <summary>
    /// One draw of k in 0..99: a shown marker hides when k is below 50, a hidden one shows when k
    /// is below 10. One or the other, never both, so a shown marker stays with even odds.
    /// </summary>
    internal void DrawCoin(int k)
    {
        if (coinObj == null || coinObj.isDestroyed)
        {
            return;
        }
        if (coinObj.activeSelf)
        {
            if (k < 50)
            {
                UnActiveCoinObj();
            }
        }
        else if (k < 10)
        {
            ActiveCoinObj();
        }
    }

    public void ActiveCoinObj() => coinObj?.SetActive(true);

    public void UnActiveCoinObj() => coinObj?.SetActive(false);

    /// <summary>The end of the route: the car leaves the scene. The argument is not used.</summary>
    public void EndPath(object? arg)
    {
        if (!gameObject.isDestroyed)
        {
            Destroy(gameObject);
        }
    }
}
