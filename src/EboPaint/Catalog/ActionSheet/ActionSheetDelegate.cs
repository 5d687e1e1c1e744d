namespace EboPaint.Catalog.ActionSheet;

/// <summary>Hears which row of the action sheet was chosen, or that it was cancelled.</summary>
public interface ActionSheetDelegate
{
    void OnActionSheetItemSelected(int itemID, int itemIndex);

    void OnActionSheetCancel();
}
