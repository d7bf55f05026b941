namespace Dravik.Manager;

// The storage dialog of the arcade menu: the bag and the storage box of the story save.
public partial class ArcadeManager
{
    /// <summary>The storage dialog moved something since it opened: closing it saves the inventory.</summary>
    [NonSerialized] public bool hasMoving;

    [NonSerialized] public GameObject? StorageDialog;

    private void SetUpStorageDialog()
    {
        StorageDialog = Transform.Find("CatalogItems/MyStorageDialog").OrNull()?.GameObject;
    }

    /// <summary>Opens the storage panel on a tab: 0 everything, 1 items, 2 weapons, 3 ammunition.</summary>
    public void SelectedTabDialogItem(int tab)
    {
        if (CatalogItems != null) CatalogItems.SetActive(true);
        if (StorageDialog != null) StorageDialog.SetActive(true);
    }
}
