using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Session;
using Beltshot.Game.Records;

namespace Beltshot.Game.UI;

/// <summary>A switch as the settings show it: its button and the two looks, one for on and one for off.</summary>
public sealed class ToggleVisualPair
{
    public UiButton? button;
    public Node? onObject;
    public Node? offObject;
}

/// <summary>A volume's − and + buttons and the five bars between them that show its level.</summary>
public sealed class VolumeStepper
{
    public UiButton? quieter;
    public UiButton? louder;
    public UiImage[] bars = [];
}

/// <summary>
/// The settings: sound effects and music (each a switch and a volume in five steps), vibration, colour symbols (the
/// colour-blind aid), reduced motion, mute-in-background and play records switches, and during a level restart and
/// home. Sound, music, their volumes and the background mute belong to the sound manager, which stores them; reduced
/// motion to <see cref="MotionSetting"/>; the vibration switch is stored here, and on the desktop it means a small
/// shake of the view on a hit, a loss and a win (<see cref="ScreenShake"/>). The switch rows stack from the top, so
/// more can be added (<see cref="AddSwitchRow"/>); the keys list sits at the bottom.
/// </summary>
public sealed class SettingPopup : BasePopup, IEscapeClosable
{
    public const string Title = "Settings";
    public const string PrefsVibrationKey = ScreenShake.PrefsVibrationKey;
    public const float RowHeight = 130f;
    public const float RowStep = 146f;
    private const float FirstRowTop = 150f;
    private const float CardWidth = 1000f;
    private const float RowWidth = 920f;

    /// <summary>One step of a volume's − and + buttons.</summary>
    public const float VolumeStep = 0.2f;

    // The extra height of a row with a line of small print under its caption and switch.
    private const float NoteHeight = 56f;

    // Card height with no switch rows: the ribbon above the rows, the actions and the keys list below them.
    private const float FrameHeight = 610f;

    // The band of the restart and home buttons, shown in a level only.
    private const float ActionsHeight = 210f;

    public ToggleVisualPair? soundToggle;
    public ToggleVisualPair? musicToggle;
    public ToggleVisualPair? vibrationToggle;
    /// <summary>The colour-blind aid: a symbol per colour on every cube and shooter (<see cref="ColorBlindAid"/>).</summary>
    public ToggleVisualPair? colorBlindToggle;
    public ToggleVisualPair? reducedMotionToggle;
    public ToggleVisualPair? backgroundMuteToggle;
    public VolumeStepper? soundVolume;
    public VolumeStepper? musicVolume;
    /// <summary>Whether the game keeps a record of every attempt at a level (<see cref="PlayRecorder"/>); on when never set.</summary>
    public ToggleVisualPair? recordsToggle;
    public UiButton? policyButton;
    public UiButton? restoreButton;
    public UiButton? restartButton;
    public UiButton? homeButton;
    public UiButton? closeButton;
    public UiImage? soundIcon;
    public UiImage? musicIcon;
    public readonly UiEvent onPolicyClicked = new();
    public readonly UiEvent onRestoreClicked = new();
    public readonly UiEvent onRestartClicked = new();
    public readonly UiEvent onHomeClicked = new();
    public readonly UiEvent onCloseClicked = new();

    /// <summary>The keys of the popups, brought onto the canvas with the settings.</summary>
    public PopupKeys? keys;

    /// <summary>The owner of the colour-symbols switch; handed by the interface builder.</summary>
    public ColorBlindAid? colorBlind;

    private int switchRows;
    private float notesHeight;
    private UiTheme theme = UiTheme.Default;

    public SettingPopupMode Mode { get; private set; }

    /// <summary>Builds the popup's look under the canvas, hidden; Esc comes with it (it opens the settings during play).</summary>
    public static SettingPopup Build(Node canvas, UiTheme theme)
    {
        SettingPopup popup = CreateFrame<SettingPopup>(canvas, "SettingPopup", theme, new Vector2(CardWidth, FrameHeight), Title);
        popup.theme = theme;
        Node card = popup.Card;

        popup.soundToggle = popup.AddSwitchRow("Sound", "Sound", UiIcon.Sound, out popup.soundIcon);
        popup.soundVolume = VolumeLook(popup.soundToggle, "SoundVolume", theme);
        popup.musicToggle = popup.AddSwitchRow("Music", "Music", UiIcon.Music, out popup.musicIcon);
        popup.musicVolume = VolumeLook(popup.musicToggle, "MusicVolume", theme);
        popup.vibrationToggle = popup.AddSwitchRow("Vibration", "Screen shake", UiIcon.None, out UiImage? phone);
        if (phone is not null) DrawPhone(phone.Node, theme);
        popup.colorBlindToggle = popup.AddSwitchRow("ColorBlind", "Colour symbols", UiIcon.None, out UiImage? symbols);
        if (symbols is not null) DrawSymbols(symbols.Node, theme);
        popup.reducedMotionToggle = popup.AddSwitchRow("ReducedMotion", "Reduce motion", UiIcon.None, out UiImage? calm);
        if (calm is not null) DrawCalm(calm.Node, theme);
        popup.backgroundMuteToggle = popup.AddSwitchRow("BackgroundMute", "Mute in background", UiIcon.SoundOff, out _);
        popup.recordsToggle = popup.AddSwitchRow("Records", "Play records", UiIcon.None, out UiImage? list, PlayRecorder.WhatIsKept);
        if (list is not null) DrawList(list.Node, theme);

        // The actions of a level, side by side above the keys list.
        UiRect actions = Ui.Rect(card, "Actions").At(UiRect.Anchor.Bottom, new Vector2(0f, -350f), new Vector2(800f, 150f), new Vector2(0.5f, 0.5f));
        popup.restartButton = theme.SecondaryButton(actions.Node, "Restart", "Restart", UiIcon.Restart)
            .At(UiRect.Anchor.Left, Vector2.Zero, new Vector2(385f, 140f), new Vector2(0f, 0.5f));
        popup.homeButton = theme.PrimaryButton(actions.Node, "Home", "Home", UiIcon.Home)
            .At(UiRect.Anchor.Right, Vector2.Zero, new Vector2(385f, 140f), new Vector2(1f, 0.5f));
        // Policy and restore are kept for the stores that ask for them; the settings show neither.
        popup.policyButton = theme.SecondaryButton(card, "Policy", "Privacy")
            .At(UiRect.Anchor.Bottom, new Vector2(-200f, -350f), new Vector2(360f, 120f), new Vector2(0.5f, 0.5f));
        popup.restoreButton = theme.SecondaryButton(card, "Restore", "Restore")
            .At(UiRect.Anchor.Bottom, new Vector2(200f, -350f), new Vector2(360f, 120f), new Vector2(0.5f, 0.5f));
        popup.policyButton.Node.SetActive(false);
        popup.restoreButton.Node.SetActive(false);

        BuildKeysList(card, theme);
        // The game's version at the foot of the card, for a player who writes to support.
        string version = canvas.Scene?.Services.Platform.ApplicationVersion ?? "";
        Ui.Text(card, "Version", $"Version {version}", 28f, theme.InkSoft)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -6f), new Vector2(800f, 34f), new Vector2(0.5f, 1f));
        popup.closeButton = theme.CloseButton(card);
        popup.keys = canvas.AddComponent<PopupKeys>();
        popup.Answer(popup.soundToggle?.button, popup.OnSoundPressed);
        popup.Answer(popup.musicToggle?.button, popup.OnMusicPressed);
        popup.Answer(popup.vibrationToggle?.button, popup.OnVibrationPressed);
        popup.Answer(popup.colorBlindToggle?.button, popup.OnColorBlindPressed);
        popup.Answer(popup.reducedMotionToggle?.button, popup.OnReducedMotionPressed);
        popup.Answer(popup.backgroundMuteToggle?.button, popup.OnBackgroundMutePressed);
        popup.Answer(popup.soundVolume?.quieter, () => popup.OnVolumePressed(-VolumeStep, music: false));
        popup.Answer(popup.soundVolume?.louder, () => popup.OnVolumePressed(VolumeStep, music: false));
        popup.Answer(popup.musicVolume?.quieter, () => popup.OnVolumePressed(-VolumeStep, music: true));
        popup.Answer(popup.musicVolume?.louder, () => popup.OnVolumePressed(VolumeStep, music: true));
        popup.Answer(popup.recordsToggle?.button, popup.OnRecordsPressed);
        popup.Answer(popup.policyButton, popup.OnPolicyPressed);
        popup.Answer(popup.restoreButton, popup.OnRestorePressed);
        popup.Answer(popup.restartButton, popup.OnRestartPressed);
        popup.Answer(popup.homeButton, popup.OnHomePressed);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
        return popup;
    }

    /// <summary>
    /// Adds a row with a caption and a switch under the rows already there, making the card one row taller; the
    /// row's icon (when <paramref name="icon"/> is not <see cref="UiIcon.None"/>, else an empty slot for one) is
    /// returned for the caller to change. A <paramref name="note"/> is a line of small print under the caption and
    /// the switch. The switch does nothing until the caller listens to its button.
    /// </summary>
    public ToggleVisualPair AddSwitchRow(string name, string caption, UiIcon icon, out UiImage? iconImage, string? note = null)
    {
        Node card = Card;
        float top = FirstRowTop + switchRows * RowStep + notesHeight;
        switchRows++;
        float extra = note is null ? 0f : NoteHeight;
        notesHeight += extra;
        if (rootContent is not null) rootContent.SizeDelta = new Vector2(CardWidth, RowsFrameHeight);

        UiImage row = Ui.Image(card, name + "Row", theme.CardDepth with { A = 0.55f }, 36f)
            .At(UiRect.Anchor.Top, new Vector2(0f, top), new Vector2(RowWidth, RowHeight + extra), new Vector2(0.5f, 0f));
        row.RaycastTarget = false;
        // The caption and the switch keep to the row's first RowHeight; the note fills the rest.
        UiRect main = Ui.Rect(row.Node, "Main").At(UiRect.Anchor.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 0f));
        UiImage slot = Ui.Icon(main.Node, "Icon", icon, theme.Ink)
            .At(UiRect.Anchor.Left, new Vector2(32f, 0f), new Vector2(84f, 84f), new Vector2(0f, 0.5f));
        iconImage = slot;
        UiText text = Ui.Text(main.Node, "Caption", caption, 54f, theme.Ink, Beltshot.Engine.Rendering.TextAlignment.Left)
            .At(UiRect.Anchor.Left, new Vector2(140f, 0f), new Vector2(RowWidth - 400f, 100f), new Vector2(0f, 0.5f));
        text.ShrinkToFit = true;
        if (note is not null)
        {
            UiText small = Ui.Text(row.Node, "Note", note, 30f, theme.InkSoft, Beltshot.Engine.Rendering.TextAlignment.Left)
                .At(UiRect.Anchor.Bottom, new Vector2(0f, -14f), new Vector2(RowWidth - 64f, 44f), new Vector2(0.5f, 1f));
            small.ShrinkToFit = true;
        }
        return SwitchLook(main.Node, name + "Switch", theme);
    }

    // The card's height with every switch row and the level's actions.
    private float RowsFrameHeight => FrameHeight + switchRows * RowStep + notesHeight;

    // A pill switch: the button is the whole pill; "On" (green, knob right) and "Off" (grey, knob left) are its two looks.
    private static ToggleVisualPair SwitchLook(Node row, string name, UiTheme theme)
    {
        UiImage hit = Ui.Image(row, name, Color.Clear, 999f)
            .At(UiRect.Anchor.Right, new Vector2(-32f, 0f), new Vector2(200f, 100f), new Vector2(1f, 0.5f));
        UiButton button = hit.Node.AddComponent<UiButton>();
        button.ColorTransition = false;
        button.PressScale = 0.94f;
        button.PressDepth = 0f;
        Node on = Pill(hit.Node, "On", theme.Primary, theme.PrimaryDepth, knobRight: true);
        Node off = Pill(hit.Node, "Off", UiPalette.Disabled, UiPalette.Hex("#9AA2AE"), knobRight: false);
        return new ToggleVisualPair { button = button, onObject = on, offObject = off };
    }

    private static Node Pill(Node parent, string name, Color face, Color depth, bool knobRight)
    {
        UiImage pill = Ui.Image(parent, name, face, 999f);
        pill.Depth = 8f;
        pill.DepthColor = depth;
        pill.RaycastTarget = false;
        UiImage knob = Ui.Circle(pill.Node, "Knob", Color.White)
            .At(knobRight ? UiRect.Anchor.Right : UiRect.Anchor.Left, new Vector2(knobRight ? -8f : 8f, 0f), new Vector2(84f, 84f),
                new Vector2(knobRight ? 1f : 0f, 0.5f));
        knob.RaycastTarget = false;
        knob.ShadowBlur = 8f;
        knob.ShadowOffset = new Vector2(0f, 4f);
        knob.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        return pill.Node;
    }

    // A volume between the caption and the switch: − and + round buttons with five rising bars, lit up to the level.
    private static VolumeStepper VolumeLook(ToggleVisualPair row, string name, UiTheme theme)
    {
        Node rowNode = row.button!.Node.Parent!;
        if (rowNode.FindChild("Caption")?.GetComponent<UiRect>() is { } caption) caption.SizeDelta = new Vector2(200f, 100f);
        UiRect stepper = Ui.Rect(rowNode, name).At(UiRect.Anchor.Left, new Vector2(340f, 0f), new Vector2(330f, 110f), new Vector2(0f, 0.5f));
        UiButton quieter = StepButton(stepper.Node, "Quieter", theme, UiRect.Anchor.Left, plus: false);
        UiButton louder = StepButton(stepper.Node, "Louder", theme, UiRect.Anchor.Right, plus: true);
        var bars = new UiImage[5];
        for (int i = 0; i < bars.Length; i++)
        {
            float height = 24f + 11f * i;
            bars[i] = Ui.Image(stepper.Node, "Bar" + (i + 1), theme.Primary, 5f)
                .At(UiRect.Anchor.Center, new Vector2(-56f + 28f * i, 28f - height * 0.5f), new Vector2(18f, height), new Vector2(0.5f, 0.5f));
            bars[i].RaycastTarget = false;
        }
        return new VolumeStepper { quieter = quieter, louder = louder, bars = bars };
    }

    // A round blue button with a white − or + drawn from bars.
    private static UiButton StepButton(Node parent, string name, UiTheme theme, Vector2 side, bool plus)
    {
        UiButton button = Ui.IconButton(parent, name, UiIcon.None, theme.Secondary, theme.SecondaryDepth)
            .At(side, Vector2.Zero, new Vector2(96f, 96f), new Vector2(side == UiRect.Anchor.Left ? 0f : 1f, 0.5f));
        Ui.Image(button.Node, "Across", Color.White, 4f).At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(40f, 10f)).RaycastTarget = false;
        if (plus) Ui.Image(button.Node, "Up", Color.White, 4f).At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(10f, 40f)).RaycastTarget = false;
        return button;
    }

    // Reduced motion: three short lines, the still version of a swoosh.
    private static void DrawCalm(Node slot, UiTheme theme)
    {
        for (int i = 0; i < 3; i++)
        {
            UiImage line = Ui.Image(slot, "Line" + (i + 1), theme.Ink, 5f)
                .At(UiRect.Anchor.Center, new Vector2(i == 1 ? 8f : -4f, -22f + 22f * i), new Vector2(i == 1 ? 52f : 60f, 10f));
            line.RaycastTarget = false;
        }
    }

    // There is no vibration icon: a small phone with a wave on each side.
    // Four of the symbols the aid puts on the cubes, two by two: a dot, a square, a bar and a plus.
    private static void DrawSymbols(Node slot, UiTheme theme)
    {
        const float step = 20f, size = 28f;
        Mark(slot, "Dot", theme, new Vector2(-step, -step), new Vector2(size, size), round: true);
        Mark(slot, "Square", theme, new Vector2(step, -step), new Vector2(size - 4f, size - 4f));
        Mark(slot, "Bar", theme, new Vector2(-step, step), new Vector2(size, 9f));
        Mark(slot, "PlusAcross", theme, new Vector2(step, step), new Vector2(size, 8f));
        Mark(slot, "PlusUp", theme, new Vector2(step, step), new Vector2(8f, size));
    }

    // A short list: a dot and a line, three times.
    private static void DrawList(Node slot, UiTheme theme)
    {
        for (int i = -1; i <= 1; i++)
        {
            Mark(slot, "Dot" + (i + 1), theme, new Vector2(-26f, i * 24f), new Vector2(12f, 12f), round: true);
            Mark(slot, "Line" + (i + 1), theme, new Vector2(8f, i * 24f), new Vector2(44f, 9f));
        }
    }

    private static void Mark(Node slot, string name, UiTheme theme, Vector2 at, Vector2 size, bool round = false)
    {
        UiImage mark = (round ? Ui.Circle(slot, name, theme.Ink) : Ui.Image(slot, name, theme.Ink, 2f)).At(UiRect.Anchor.Center, at, size);
        mark.RaycastTarget = false;
    }

    private static void DrawPhone(Node slot, UiTheme theme)
    {
        UiImage body = Ui.Image(slot, "Phone", theme.Ink, 12f).At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(44f, 74f));
        body.RaycastTarget = false;
        UiImage screen = Ui.Image(body.Node, "Screen", UiPalette.Hex("#E6EBF3"), 4f).Fill(7f, 9f, 7f, 14f);
        screen.RaycastTarget = false;
        for (int side = -1; side <= 1; side += 2)
        {
            UiImage wave = Ui.Image(slot, side < 0 ? "WaveLeft" : "WaveRight", theme.Ink, 4f)
                .At(UiRect.Anchor.Center, new Vector2(side * 36f, 0f), new Vector2(8f, 40f));
            wave.RaycastTarget = false;
        }
    }

    // The keys a player of the desktop game can use, as small key caps with their meaning.
    private static void BuildKeysList(Node card, UiTheme theme)
    {
        UiRect keys = Ui.Rect(card, "Keys").At(UiRect.Anchor.Bottom, new Vector2(0f, -40f), new Vector2(RowWidth, 200f), new Vector2(0.5f, 1f));
        Ui.Text(keys.Node, "Caption", "Keys", 40f, theme.InkSoft).At(UiRect.Anchor.Top, Vector2.Zero, new Vector2(RowWidth, 50f), new Vector2(0.5f, 0f));
        (string Key, string Meaning)[] first = [("M", "Magnet"), ("S", "Shuffle"), ("F", "Fever")];
        (string Key, string Meaning)[] second = [("Esc", "Back / Pause"), ("F11", "Full screen"), ("1-5", "Shooters")];
        for (int i = 0; i < first.Length; i++) KeyCap(keys.Node, theme, first[i].Key, first[i].Meaning, -290f + i * 290f, 60f, 260f);
        for (int i = 0; i < second.Length; i++) KeyCap(keys.Node, theme, second[i].Key, second[i].Meaning, -300f + i * 300f, 135f, 290f);
    }

    private static void KeyCap(Node parent, UiTheme theme, string key, string meaning, float x, float y, float width)
    {
        UiRect item = Ui.Rect(parent, "Key" + key).At(UiRect.Anchor.Top, new Vector2(x, y), new Vector2(width, 64f), new Vector2(0.5f, 0f));
        float capWidth = key.Length > 1 ? 96f : 64f;
        UiImage cap = Ui.Image(item.Node, "Cap", UiPalette.Field, 14f)
            .At(UiRect.Anchor.Left, Vector2.Zero, new Vector2(capWidth, 60f), new Vector2(0f, 0.5f));
        cap.Depth = 6f;
        cap.DepthColor = theme.CardDepth;
        cap.RaycastTarget = false;
        Ui.Text(cap.Node, "Key", key, 34f, theme.Ink).Fill();
        UiText text = Ui.Text(item.Node, "Meaning", meaning, 36f, theme.InkSoft, Beltshot.Engine.Rendering.TextAlignment.Left)
            .At(UiRect.Anchor.Left, new Vector2(capWidth + 14f, 0f), new Vector2(width - capWidth - 14f, 60f), new Vector2(0f, 0.5f));
        text.ShrinkToFit = true;
    }

    public void Show(SettingPopupMode mode)
    {
        Unlock();
        Mode = mode;
        // From the home screen there are no level actions: the card closes up over their place.
        if (rootContent is not null)
            rootContent.SizeDelta = new Vector2(CardWidth, RowsFrameHeight - (mode == SettingPopupMode.Game ? 0f : ActionsHeight));
        PopupParts.SetActive(policyButton, false);
        PopupParts.SetActive(restoreButton, false);
        PopupParts.SetActive(restartButton, mode == SettingPopupMode.Game);
        PopupParts.SetActive(homeButton, mode == SettingPopupMode.Game);
        RefreshToggles();
        base.Show();
    }

    public void CloseByEscape() => OnClosePressed();

    /// <summary>Shows each switch as stored: sound and music from the sound manager (or their keys without one), vibration from its key.</summary>
    public void RefreshToggles()
    {
        ShowSound(IsSoundOn());
        ShowMusic(IsMusicOn());
        ShowToggle(vibrationToggle, IsVibrationOn());
        ShowToggle(colorBlindToggle, IsColorBlindOn());
        ShowToggle(recordsToggle, IsRecordsOn());
        ShowToggle(reducedMotionToggle, IsReducedMotionOn());
        ShowToggle(backgroundMuteToggle, IsBackgroundMuteOn());
        ShowVolume(soundVolume, SoundVolume());
        ShowVolume(musicVolume, MusicVolume());
    }

    /// <summary>Reduced motion (<see cref="MotionSetting"/>); off when it was never set.</summary>
    public bool IsReducedMotionOn() => Motion.IsReduced;

    private ColorBlindAid ColorBlind => colorBlind ?? throw new InvalidOperationException("SettingPopup: no colour-blind aid was handed to it.");

    public bool IsBackgroundMuteOn() => Sound.MuteInBackground;

    /// <summary>The effects volume, 0 to 1, from the sound manager.</summary>
    public float SoundVolume() => Sound.SoundVolume;

    public float MusicVolume() => Sound.MusicVolume;

    private void OnReducedMotionPressed()
    {
        bool on = !IsReducedMotionOn();
        Motion.SetReduced(on);
        ShowToggle(reducedMotionToggle, on);
        Click();
    }

    private void OnBackgroundMutePressed()
    {
        bool on = !IsBackgroundMuteOn();
        Sound.SetMuteInBackground(on, saveToPrefs: true);
        ShowToggle(backgroundMuteToggle, on);
        Click();
    }

    // A volume's − or +: the sound manager takes the new level, the bars show it, and the click after the change is
    // heard at the new level.
    private void OnVolumePressed(float step, bool music)
    {
        float level = Stepped(music ? MusicVolume() : SoundVolume(), step);
        if (music) Sound.SetMusicVolume(level, saveToPrefs: true);
        else Sound.SetSoundVolume(level, saveToPrefs: true);
        ShowVolume(music ? musicVolume : soundVolume, level);
        Click();
    }

    // One step up or down, landing on the steps (a level stored between two goes to the nearer one first).
    private static float Stepped(float level, float step) =>
        Math.Clamp(MathF.Round((level + step) / VolumeStep) * VolumeStep, 0f, 1f);

    // The bars up to the level are lit; the rest are grey.
    private static void ShowVolume(VolumeStepper? stepper, float level)
    {
        if (stepper is null) return;
        int lit = (int)MathF.Round(level / VolumeStep);
        for (int i = 0; i < stepper.bars.Length; i++)
            stepper.bars[i].Color = i < lit ? UiPalette.Primary : UiPalette.Disabled;
    }

    public bool IsSoundOn() => Sound.IsSoundEnabled;

    public bool IsMusicOn() => Sound.IsMusicEnabled;

    public bool IsVibrationOn() => ReadFlag(PrefsVibrationKey);

    /// <summary>The colour-blind aid's switch; off when it was never set.</summary>
    public bool IsColorBlindOn() => ColorBlind.IsEnabled;

    private void OnSoundPressed()
    {
        bool on = !IsSoundOn();
        Sound.SetSoundEnabled(on, saveToPrefs: true);
        ShowSound(on);
        // After the switch: turning effects off is silent, turning them on clicks.
        Click();
    }

    private void OnMusicPressed()
    {
        bool on = !IsMusicOn();
        Sound.SetMusicEnabled(on, saveToPrefs: true);
        ShowMusic(on);
        Click();
    }

    private void OnVibrationPressed()
    {
        bool on = !IsVibrationOn();
        WriteFlag(PrefsVibrationKey, on);
        ShowToggle(vibrationToggle, on);
        Click();
    }

    public bool IsRecordsOn() => ReadFlag(PlayRecorder.PrefsRecordsEnabledKey);

    private void OnRecordsPressed()
    {
        bool on = !IsRecordsOn();
        WriteFlag(PlayRecorder.PrefsRecordsEnabledKey, on);
        ShowToggle(recordsToggle, on);
        Click();
    }

    private void OnColorBlindPressed()
    {
        bool on = !IsColorBlindOn();
        ColorBlind.SetEnabled(on);
        ShowToggle(colorBlindToggle, on);
        Click();
    }

    private void OnRestartPressed() => RequestLevelAction(game => game.HandleSettingRestartRequested(), onRestartClicked);

    private void OnHomePressed() => RequestLevelAction(game => game.HandleSettingHomeRequested(), onHomeClicked);

    // Restart and home hand the level to the game manager; one it turns down lets the buttons go again.
    private void RequestLevelAction(Func<GameManager, bool> request, UiEvent clicked)
    {
        if (!TryLock()) return;
        if (!request(Game))
        {
            Unlock();
            return;
        }
        clicked.Invoke(Scene);
        Click();
    }

    private void OnClosePressed()
    {
        // A restart or home request already under way has closed the settings; a late close must not resume.
        if (IsInteractionLocked) return;
        Game.HideSettingPopup(resumeGameplay: true);
        onCloseClicked.Invoke(Scene);
        Click();
    }

    private void OnPolicyPressed()
    {
        Game.OnSettingsPolicyClicked();
        onPolicyClicked.Invoke(Scene);
    }

    private void OnRestorePressed()
    {
        Game.OnSettingsRestoreClicked();
        onRestoreClicked.Invoke(Scene);
    }

    private void ShowSound(bool on)
    {
        ShowToggle(soundToggle, on);
        if (soundIcon is not null) soundIcon.Icon = on ? UiIcon.Sound : UiIcon.SoundOff;
    }

    private void ShowMusic(bool on)
    {
        ShowToggle(musicToggle, on);
        if (musicIcon is not null) musicIcon.Icon = on ? UiIcon.Music : UiIcon.MusicOff;
    }

    private static void ShowToggle(ToggleVisualPair? pair, bool on)
    {
        if (pair is null) return;
        if (pair.onObject is { } onLook && onLook.ActiveSelf != on) onLook.SetActive(on);
        if (pair.offObject is { } offLook && offLook.ActiveSelf == on) offLook.SetActive(!on);
    }

    // The colour-symbols switch is left as it is.
    protected override void SetButtonsInteractable(bool on)
    {
        PopupParts.SetInteractable(soundToggle?.button, on);
        PopupParts.SetInteractable(musicToggle?.button, on);
        PopupParts.SetInteractable(vibrationToggle?.button, on);
        PopupParts.SetInteractable(reducedMotionToggle?.button, on);
        PopupParts.SetInteractable(backgroundMuteToggle?.button, on);
        PopupParts.SetInteractable(soundVolume?.quieter, on);
        PopupParts.SetInteractable(soundVolume?.louder, on);
        PopupParts.SetInteractable(musicVolume?.quieter, on);
        PopupParts.SetInteractable(musicVolume?.louder, on);
        PopupParts.SetInteractable(recordsToggle?.button, on);
        PopupParts.SetInteractable(policyButton, on);
        PopupParts.SetInteractable(restoreButton, on);
        PopupParts.SetInteractable(restartButton, on);
        PopupParts.SetInteractable(homeButton, on);
        PopupParts.SetInteractable(closeButton, on);
    }

    private KeyValueStore? Store => Scene?.Services.Store;

    // Stored as 1 (on) or 0 (off); a missing key reads as on.
    private bool ReadFlag(string key) => (Store?.GetInt(key, 1) ?? 1) != 0;

    private void WriteFlag(string key, bool on)
    {
        if (Store is not { } store) return;
        store.SetInt(key, on ? 1 : 0);
        store.Flush();
    }
}
