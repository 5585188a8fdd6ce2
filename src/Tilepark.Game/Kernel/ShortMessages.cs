using System.Collections;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>Shows queued one-line messages one after another, each for about a second.</summary>
public sealed class LabelShortMessage : Component
{
    /// <summary>Texts waiting to be shown; the first is the one on screen. Outlives scenes.</summary>
    public static List<string> messages => GameWorld.Service<Queue>().messages;

    private sealed class Queue
    {
        public readonly List<string> messages = new();
    }

    public float interval = 1f;
    public float timer;
    public Label? uiLabel;

    public static void AddShortMessage(string message) => messages.Add(message);

    protected override void Start() => uiLabel ??= GetComponent<Label>();

    protected override void Update()
    {
        if (messages.Count == 0)
        {
            return;
        }
        float dt = World.time.unscaledDeltaTime;
        if (timer == 0f)
        {
            SetLabel(messages[0]);
            timer += dt;
            return;
        }
        timer += dt;
        if (timer > interval)
        {
            timer = 0f;
            messages.RemoveAt(0);
            if (messages.Count == 0)
            {
                SetLabel("");
            }
        }
    }

    private void SetLabel(string text)
    {
        if (uiLabel != null)
        {
            uiLabel.text = text;
        }
    }
}

/// <summary>A yes/no question for the message box and its answer.</summary>
public sealed class TBool
{
    public bool isYes;
    public string msg = "";

    public TBool()
    {
    }

    public TBool(string msg) => this.msg = msg;
}

/// <summary>The modal yes/no box. While it is open the city ignores drags and taps.</summary>
public sealed class Tankuang : Component
{
    public bool isOk;
    public bool isYes;
    public Label? label;
    public GameObject? mainUiObj;

    private QuestionMode? _mode;

    /// <summary>Shows the question and waits for the answer; the caller reads tb.isYes afterwards.</summary>
    public IEnumerator MsgBox(TBool tb)
    {
        gameObject.SetActive(true);
        if (label != null)
        {
            label.text = tb.msg;
        }
        while (!isOk)
        {
            yield return null;
        }
        isOk = false;
        tb.isYes = isYes;
    }

    public void SetYes()
    {
        isOk = true;
        isYes = true;
        gameObject.SetActive(false);
    }

    public void SetNo()
    {
        isOk = true;
        isYes = false;
        gameObject.SetActive(false);
    }

    public bool GetIsOk() => isOk;

    private bool _hidMain;

    /// <summary>Escape (the back key) answers no, whichever screen the box is on.</summary>
    protected override void Update()
    {
        if (World.input.UseKeyDown(KeyCode.Escape))
        {
            SetNo();
        }
    }

    protected override void OnEnable()
    {
        // Outside a city nothing reads the modes, and the box leaves its own mode as it closes.
        _mode = new QuestionMode(this);
        ModeStack.Of(World).Enter(_mode);
        // Only what this box hid comes back when it closes: the HUD hidden for an edit stays hidden.
        _hidMain = mainUiObj != null && mainUiObj.activeSelf;
        if (_hidMain)
        {
            mainUiObj!.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        if (_mode != null && world != null)
        {
            // Whatever ran when the box opened (road laying, a panel) has the screen again.
            ModeStack.Of(world).Exit(_mode);
        }
        _mode = null;
        if (_hidMain && mainUiObj != null && !mainUiObj.activeSelf)
        {
            mainUiObj.SetActive(true);
        }
        _hidMain = false;
    }

    /// <summary>While the box is up the city is in <c>PANEL</c>; the back key answers no.</summary>
    private sealed class QuestionMode : GameMode
    {
        private readonly Tankuang _box;

        public QuestionMode(Tankuang box) : base(DragState.PANEL, showsHud: false) => _box = box;

        public override bool Back()
        {
            _box.SetNo();
            return true;
        }
    }
}
