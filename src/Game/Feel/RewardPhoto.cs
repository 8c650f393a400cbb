using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Feel;

/// <summary>
/// The reward at the end of a treatment. When the next-patient button comes (the photo step
/// is done), the camera flashes with its sound, a framed photo of the patient, dressed and
/// smiling, stays on screen a moment, and then a sticker of the patient pops out of the
/// photo and flies onto the sticker board, which keeps it (<see cref="StickerBoard"/>).
///
/// The photo's sitter is a copy of the patient figure with its trigger areas switched off, so
/// no tool can treat it. Nothing here takes presses: the next-patient button under it works
/// all along.
/// </summary>
public sealed class RewardPhoto : Behaviour
{
    /// <summary>How long each step of the reward runs: the flash, the sticker and board popping up,
    /// the sticker's flight onto the board, the board's bounce and its tidying away.</summary>
    private const float FlashSeconds = 0.5f, PopSeconds = 0.35f, FlightSeconds = 0.7f, BounceSeconds = 0.4f, TidySeconds = 0.3f;

    public Image? flash;
    public SceneObject? photo;
    public SceneObject? sitter;
    public SceneObject? sticker;
    public Image? stickerFace;
    public SceneObject? board;
    public Engine.Audio.AudioSource? stickerSound;

    /// <summary>The sitter's size in the photo against the figure in the level.</summary>
    public float sitterScale = 0.42f;
    public Vector3 sitterPosition = new(0f, -150f, 0f);
    public float photoSeconds = 2.6f;

    [RuntimeState] private bool _given;
    [RuntimeState] private bool _running;

    public bool IsRunning => _running;

    /// <summary>Set once the sticker is saved (at the flash, so a child who leaves at once keeps it).</summary>
    public bool StickerGiven => _given;

    protected override void Awake()
    {
        SetActive(photo, false);
        SetActive(sticker, false);
        SetActive(board, false);
        if (flash != null)
        {
            flash.Color = flash.Color with { A = 0f };
            flash.SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (_given) return;
        var level = LevelManager.levelManager;
        if (level is null || !level.IsAlive() || level.nextPatientButton == null || !level.nextPatientButton.ActiveInHierarchy) return;
        _given = true;
        _running = true;
        StartCoroutine(Reward(level));
    }

    private IEnumerator<Wait> Reward(LevelManager level)
    {
        var patient = GlobalVariables.selectedCharacterIndex;
        StickerBoard.Load(Runtime!.Services.Documents).Add(patient);
        SoundManager.PlaySound("CameraSound");
        Pose(level, patient);
        SetActive(flash?.SceneObject, true);
        SetActive(photo, true);

        // The flash bursts and fades while the photo develops in, tilted like a snapshot.
        for (var t = 0f; t < FlashSeconds; t += Time.DeltaTime)
        {
            var k = t / FlashSeconds;
            if (flash != null) flash.Color = flash.Color with { A = (1f - k) * (1f - k) };
            if (photo != null)
            {
                var s = 1.25f - 0.25f * EaseOutBack(Math.Min(1f, t / 0.35f));
                photo.LocalScale = new Vector3(s, s, 1f);
                photo.LocalEulerAngles = new Vector3(0f, 0f, -4f * k);
                SetGroupAlpha(photo, Math.Min(1f, t / 0.25f));
            }
            yield return Wait.NextFrame;
        }
        if (flash != null) flash.SceneObject.SetActive(false);
        if (photo != null)
        {
            photo.LocalScale = Vector3.One;
            photo.LocalEulerAngles = new Vector3(0f, 0f, -4f);
            SetGroupAlpha(photo, 1f);
        }
        yield return Wait.Seconds(photoSeconds);

        // The sticker pops out of the photo's corner and the board comes to catch it.
        var from = photo != null ? photo.LocalPosition + new Vector3(150f, -170f, 0f) : Vector3.Zero;
        if (sticker != null)
        {
            sticker.LocalPosition = from;
            sticker.SetActive(true);
        }
        SetActive(board, true);
        if (stickerSound != null && SoundManager.soundOn == 1 && stickerSound.IsActiveAndEnabled) stickerSound.Play();
        for (var t = 0f; t < PopSeconds; t += Time.DeltaTime)
        {
            var s = EaseOutBack(t / PopSeconds);
            if (sticker != null) sticker.LocalScale = new Vector3(s, s, 1f);
            if (board != null) board.LocalScale = new Vector3(s, s, 1f);
            yield return Wait.NextFrame;
        }

        // The photo goes; the sticker flies up onto the board in an arc.
        var to = board != null ? board.LocalPosition : from;
        for (var t = 0f; t < FlightSeconds; t += Time.DeltaTime)
        {
            var k = t / FlightSeconds;
            if (photo != null)
            {
                var s = 1f - 0.6f * k;
                photo.LocalScale = new Vector3(s, s, 1f);
                SetGroupAlpha(photo, 1f - k);
            }
            if (sticker != null)
            {
                var e = k * k * (3f - 2f * k);
                sticker.LocalPosition = Vector3.Lerp(from, to, e) + new Vector3(0f, 120f * MathF.Sin(e * MathF.PI), 0f);
                var s = 1f - 0.45f * e;
                sticker.LocalScale = new Vector3(s, s, 1f);
                sticker.LocalEulerAngles = new Vector3(0f, 0f, 360f * e);
            }
            yield return Wait.NextFrame;
        }
        SetActive(photo, false);
        if (stickerSound != null && SoundManager.soundOn == 1 && stickerSound.IsActiveAndEnabled) stickerSound.Play();

        // The board gives a happy bounce with its new sticker, then tidies itself away.
        for (var t = 0f; t < BounceSeconds; t += Time.DeltaTime)
        {
            var s = 1f + 0.18f * MathF.Sin(t / BounceSeconds * MathF.PI);
            if (board != null) board.LocalScale = new Vector3(s, s, 1f);
            yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(1.2f);
        for (var t = 0f; t < TidySeconds; t += Time.DeltaTime)
        {
            var s = 1f - t / TidySeconds;
            if (board != null) board.LocalScale = new Vector3(s, s, 1f);
            if (sticker != null) sticker.LocalScale = new Vector3(0.55f * s, 0.55f * s, 1f);
            yield return Wait.NextFrame;
        }
        SetActive(board, false);
        SetActive(sticker, false);
        _running = false;
    }

    /// <summary>The sitter: the patient's figure, dressed, mouth open in a smile, deaf to tools.</summary>
    private void Pose(LevelManager level, int patient)
    {
        if (stickerFace != null) stickerFace.Sprite = FaceOf(level, patient);
        if (sitter == null || patient < 0 || patient >= level.characters.Length || level.characters[patient] == null) return;
        var copy = Runtime!.Instantiate(level.characters[patient], sitter);
        copy.LocalPosition = sitterPosition;
        copy.LocalScale = new Vector3(3.9f * sitterScale, 3.9f * sitterScale, 1f);
        var areas = new List<Collider2D>();
        copy.GetComponentsInChildren(areas, includeInactive: true);
        foreach (var area in areas) area.Enabled = false;
        // A still pose: the figure's own animations would put the waiting, sad face back.
        if (copy.ChildCount == 0) return;
        var character = copy.GetChild(0);
        if (character.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        character.FindChild("CharacterClothes")?.SetActive(true);
        character.FindChild("CharacterSad")?.SetActive(false);
        character.FindChild("Mouth")?.SetActive(true);
    }

    private static Engine.Rendering.Sprite? FaceOf(LevelManager level, int patient)
    {
        if (patient < 0 || patient >= level.characters.Length || level.characters[patient] == null) return null;
        return level.characters[patient].FindDescendant("Head")?.GetComponent<Image>()?.Sprite;
    }

    private static void SetGroupAlpha(SceneObject obj, float alpha)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = alpha;
    }

    private static float EaseOutBack(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        const float c = 1.7f;
        var m = k - 1f;
        return 1f + (c + 1f) * m * m * m + c * m * m;
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        if (obj != null && obj.ActiveSelf != value) obj.SetActive(value);
    }
}
