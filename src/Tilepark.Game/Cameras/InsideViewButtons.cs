using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Cameras;

/// <summary>The view button: shows the inside view's objects, hides the city's, and hands touches to the view.</summary>
public sealed class BtnVr : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] hiddenObjs = Array.Empty<GameObject>();
    /// <summary>The turning rigs a drag turns while the view runs.</summary>
    public GameObject[] rigs = Array.Empty<GameObject>();

    /// <summary>The chase view this button starts, which ends itself on Escape or Home.</summary>
    public TheThirdPersonCamera? view;

    public void OnClick()
    {
        InsideView.SetActive(activeObjs, true);
        InsideView.SetActive(hiddenObjs, false);
        InsideView.Enter(World, rigs, view != null ? view.Leave : null);
    }
}

/// <summary>Puts the main camera back on a fixed spot.</summary>
public sealed class BtnResetPosition : Component, IClickable
{
    public Vector3 position;

    public void OnClick()
    {
        if (World.mainCamera is { } cam)
        {
            cam.transform.position = position;
        }
    }
}

/// <summary>
/// The VR option's toggle: shows the stored choice and stores every change at once; a choice made
/// elsewhere (the settings screen) reaches it through <see cref="VrOption.changed"/>.
/// </summary>
public sealed class IsVrCheckBox : Component
{
    public const string Key = VrOption.Key;

    protected override void Awake() => VrOption.Of(World).changed += Reload;

    protected override void Start()
    {
        Load();
        if (GetComponent<Toggle>() is { } toggle)
        {
            toggle.onValueChanged += ChangeValue;
        }
    }

    protected override void OnDestroy()
    {
        if (world is { } w)
        {
            VrOption.Of(w).changed -= Reload;
        }
    }

    // Only a switch on screen follows at once; a hidden one reads the choice when it next starts.
    private void Reload()
    {
        if (gameObject.activeInHierarchy && !isDestroyed)
        {
            Load();
        }
    }

    public void Load()
    {
        Config.isVr = VrOption.Of(World).stored;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(Config.isVr);
    }

    public void ChangeValue(bool value) => VrOption.Of(World).Store(value);
}
