using System.Collections;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>Follows the hero, zooms for the charge and stages the sword upgrade show.</summary>
public class CameraManager : Component
{
    public static CameraManager instance;

    /// <summary>Resting, charging, boss close-up and upgrade-show sizes.</summary>
    public const float RestSize = 5f, ZoomInSize = 4f, BossSize = 3f, UpgradeSize = 2.7f;

    /// <summary>In persistent mode, the greatest distance by which the hero may be above the camera.</summary>
    public float cameraYBoundary = 4f;

    public bool persistantOnFirstDirection;
    public bool cameraMoving;
    public bool isUpgradeDirectionOn;

    public GameObject upgradeDirectionCanvas;

    /// <summary>The sword upgrade button, which a tap during the show reaches (found by its name when not set).</summary>
    public Kestrin.Game.Menus.WeaponUpgradeButton upgradeButton;
    public GameObject upgradeEffect;

    private Camera _camera;
    private Transform _hero;

    // The soft follow: a linear move of the camera's height, restarted every frame.
    private bool _moving;
    private float _moveFromY, _moveToY, _moveDuration, _moveElapsed;

    private WaitForSecondsRealtime _showWait;

    protected override void Awake()
    {
        instance = this;
        _camera = GetComponent<Camera>();
        ExecutionOrderManager.Bind(UpdateOrders.MovingCamera, MovingCamera);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private Transform Hero
    {
        get
        {
            if (_hero == null || _hero.gameObject.IsDestroying) _hero = Runtime.Scenes.Find("Player")?.transform;
            return _hero;
        }
    }

    public void SetCameraMovingOn() => cameraMoving = true;
    public void SetCameraMovingOff() => cameraMoving = false;
    public void SetPersistantOn() => persistantOnFirstDirection = true;
    public void SetPersistantOff() => persistantOnFirstDirection = false;

    /// <summary>Per-frame phase <c>MovingCamera</c>: follows the hero.</summary>
    public void MovingCamera()
    {
        var hero = Hero;
        if (hero == null) return;
        float heroY = hero.Position.Y;
        float cameraY = transform.Position.Y;
        if (persistantOnFirstDirection)
        {
            ClampBelowHero(heroY);
            return;
        }
        if (cameraMoving)
        {
            if (heroY > cameraY + 1.5f) StartMove(heroY + 1.5f, 0.3f);
            else if (heroY > cameraY - 1.5f) StartMove(heroY + 1.5f, 0.5f);
            // A hero more than 1.5 below the camera (falling at death) is left to fall out of view.
        }
        AdvanceMove();
    }

    private void ClampBelowHero(float heroY)
    {
        if (heroY <= transform.Position.Y + cameraYBoundary) return;
        StopMoves();
        transform.Position = new Vector3(0, heroY - cameraYBoundary, -500);
    }

    /// <summary>While following softly, the greatest distance by which the hero may be above the camera in the view drawn.</summary>
    public float softFollowLead = 1.5f;

    // The hero may move after this frame's follow, and a dash to the next floor covers most of the view in a few
    // frames: the view drawn must still keep him on screen, below the score.
    protected override void LateUpdate()
    {
        var hero = Hero;
        if (hero == null) return;
        if (persistantOnFirstDirection) ClampBelowHero(hero.Position.Y);
        else if (cameraMoving && hero.Position.Y > transform.Position.Y + softFollowLead)
        {
            var p = transform.Position;
            transform.Position = new Vector3(p.X, hero.Position.Y - softFollowLead, p.Z);
        }
    }

    private void StartMove(float toY, float duration)
    {
        StopMoves();
        _moving = true;
        _moveFromY = transform.Position.Y;
        _moveToY = toY;
        _moveDuration = duration;
        _moveElapsed = 0;
    }

    private void AdvanceMove()
    {
        if (!_moving) return;
        // Real time: the kills' slow motion must not leave the hero climbing out of view.
        _moveElapsed += Time.unscaledDeltaTime;
        float t = _moveDuration <= 0 ? 1 : Math.Min(1f, _moveElapsed / _moveDuration);
        var p = transform.Position;
        transform.Position = new Vector3(p.X, _moveFromY + (_moveToY - _moveFromY) * t, p.Z);
        if (t >= 1) _moving = false;
    }

    private void StopMoves()
    {
        _moving = false;
        Runtime.Tweens.Kill(transform);
    }

    private void ZoomTo(float size, float second)
    {
        if (_camera == null) return;
        Runtime.Tweens.Kill(_camera);
        _camera.OrthoSizeTo(size, second, Ease.OutQuart);
    }

    public void CameraZoomIn(float second) => ZoomTo(ZoomInSize, second);
    public void CameraZoomOut(float second) => ZoomTo(RestSize, second);
    public void CameraMoreZoomForBoss(float second) => ZoomTo(BossSize, second);

    /// <summary>Starts the sword upgrade show: a close-up of the hero with the menus hidden.</summary>
    public void UpgradeDirection() => StartCoroutine(UpgradeDirectionSequence());

    private IEnumerator UpgradeDirectionSequence()
    {
        isUpgradeDirectionOn = true;
        upgradeEffect?.SetActive(true);
        AttackSystem.canGetMouseInput = false;
        StopMoves();
        ZoomTo(UpgradeSize, 1f);
        transform.MoveYTo(-2.23f, 1f, Ease.OutQuart);
        upgradeDirectionCanvas?.SetActive(true);
        SetUiCanvases(false);
        _showWait ??= new WaitForSecondsRealtime(0.5f);
        yield return _showWait;
    }

    /// <summary>Ends the upgrade show.</summary>
    public void UpgradeDirectionEnd() => StartCoroutine(UpgradeDirectionEndSequence());

    private IEnumerator UpgradeDirectionEndSequence()
    {
        upgradeEffect?.SetActive(false);
        StopMoves();
        ZoomTo(RestSize, 1f);
        transform.MoveYTo(0f, 1f, Ease.OutQuart);
        upgradeDirectionCanvas?.SetActive(false);
        SetUiCanvases(true);
        yield return null;
        AttackSystem.canGetMouseInput = true;
    }

    private void SetUiCanvases(bool on)
    {
        var tagged = Runtime.Scenes.FindGameObjectsWithTag("UI");
        for (int i = 0; i < tagged.Count; i++)
        {
            var canvas = tagged[i].GetComponent<Canvas>();
            if (canvas != null) canvas.enabled = on;
        }
    }

    protected override void Update()
    {
        if (!isUpgradeDirectionOn || !Runtime.Input.PointerDown) return;
        // The upgrade button is hidden under the show: a tap where it sits buys the next level and the show goes on.
        upgradeButton ??= Runtime.Scenes.Find("UpButton")?.GetComponent<Kestrin.Game.Menus.WeaponUpgradeButton>();
        if (upgradeButton != null && upgradeButton.TapDuringShow(Runtime.Input.PointerPosition)) return;
        FinishUpgradeShow();
    }

    /// <summary>Ends the running upgrade show as a tap outside the upgrade button does (Escape does the same).</summary>
    public void FinishUpgradeShow()
    {
        if (!isUpgradeDirectionOn) return;
        UpgradeDirectionEnd();
        var data = SaveManager.PlayerData;
        if (data != null && data.swordSkin != -1)
        {
            var hero = Hero?.gameObject.GetComponent<SpriteRenderer>();
            if (hero != null) hero.sprite = Runtime.Resources.Load<Sprite>("Swords/" + data.swordSkin);
        }
        isUpgradeDirectionOn = false;
    }
}
