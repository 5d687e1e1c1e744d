/*
 * Keeps wording shown to the user in one place, so that code such as LoadingPanel reads its text
 * from here.
 */
namespace EboPaint.State.Popups;

/// <summary>The app's fixed information texts; <see cref="Info_Switch_Color_Finished"/> takes the new number.</summary>
public static class InfoMessage
{
    public static readonly string Info_Loading = "Loading...";
    public static readonly string Info_Save_Image_Success = "Save image successfully...";
    public static readonly string Info_Delete_Resources_Completed = "Resources have been deleted....";
    /// <summary>
    /// The {0} is a string.Format slot: formatting with 7 gives "Switch to new number: 7".
    /// </summary>
    public static readonly string Info_Switch_Color_Finished = "Switch to new number: {0}";
    public static readonly string Info_Lookup_Enable = "Picker function enable";
    public static readonly string Info_Lookup_Disable = "Picker function disable";
    public static readonly string Info_Download_Finished = "Download finished!!!";
}
