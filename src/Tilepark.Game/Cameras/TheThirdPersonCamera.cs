using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Cameras;

/// <summary>
/// The chase camera of the inside view: it follows a car chosen at random from behind and above,
/// takes another when its car is gone, and the back key or Home returns to the city view.
/// </summary>
public sealed class TheThirdPersonCamera : Component
{
    public GameObject[] vrObjs = Array.Empty<GameObject>();
    public GameObject[] notVrObjs = Array.Empty<GameObject>();
    public float distanceAway = 1.7f;
    public float distanceUp = 1.3f;
    public float smooth = 2f;
    public Transform? follow;
    public GameObject? vrCamera;
    public GameObject? gCamera;

    private readonly List<GameObject> _cars = new();

    // Each time the view is entered (it is switched off between entries), so the VR option as it
    // stands now is what the first frame shows, however often the view was entered before.
    protected override void OnEnable() => ChooseCamera(vrCamera, gCamera);

    /// <summary>The split-screen rig with the VR option on, the single camera otherwise.</summary>
    internal static void ChooseCamera(GameObject? vrCamera, GameObject? gCamera) => InsideView.ChooseCamera(vrCamera, gCamera);

    protected override void Update() => InsideView.Keys(World);

    /// <summary>Back to the city view: the view's objects hide, the city's come back.</summary>
    public void Leave()
    {
        InsideView.SetActive(vrObjs, false);
        InsideView.SetActive(notVrObjs, true);
        InsideView.Leave(World);
    }

    protected override void LateUpdate()
    {
        if (follow != null && (follow.gameObject.isDestroyed || !follow.gameObject.activeInHierarchy))
        {
            // The car reached the end of its route and went.
            follow = null;
        }
        if (follow == null)
        {
            World.FindGameObjectsWithTag("Car", _cars);
            if (_cars.Count == 0)
            {
                return;
            }
            follow = _cars[World.random.Range(0, _cars.Count)].transform;
            _cars.Clear();
        }
        Vector3 goal = ChasePoint(follow, distanceUp, distanceAway);
        transform.position = Vector3.Lerp(transform.position, goal, MathUtil.Clamp01(World.time.deltaTime * smooth));
        transform.LookAt(follow.position);
    }

    /// <summary>Above and behind the followed object.</summary>
    public static Vector3 ChasePoint(Transform follow, float up, float away) => InsideView.ChasePoint(follow, up, away);
}
