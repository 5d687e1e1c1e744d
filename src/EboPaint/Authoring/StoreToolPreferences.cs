using EboPaint.Authoring.Tool;
using EboPaint.Engine.Storage;

namespace EboPaint.Authoring;

/// <summary>The tool's remembered folder and file in the engine's preference store, which writes every change through.</summary>
internal sealed class StoreToolPreferences : IToolPreferences
{
    private readonly PreferenceStore _store;

    public StoreToolPreferences(PreferenceStore store)
    {
        _store = store;
    }

    public string GetString(string key, string fallback = "") => _store.GetString(key, fallback);

    public void SetString(string key, string value) => _store.SetString(key, value);

    public void Save()
    {
    }
}
