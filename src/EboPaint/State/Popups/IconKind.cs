/*
 * Names the pictures that popup and settings code hands to Icon, so a caller picks one without
 * handling any drawing.
 */
namespace EboPaint.State.Popups;

/// <summary>The small pictures drawn by <see cref="Icon"/>.</summary>
public enum IconKind
{
    Hint,
    Fill,
    Close,
    Check,
    Warning,
    Pencil,
    Trash,
    Share,
    Star,
    Shield,
    Music,
    Speaker,
    Tap,
    Gift,
    Back,
    Picker,
    Palette,
    Download,
    Home,
    Folder,
    Grid,
    Calendar,
    Brush,
    Gear,
    Play,
    Replay,
    People,
    Search,
}
