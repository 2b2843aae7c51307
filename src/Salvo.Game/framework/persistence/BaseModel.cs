namespace KESTREL;

/// <summary>A plain serialisable record that knows the preference-store key it is saved under.</summary>
public class BaseModel
{
    /// <summary>The preference-store key of this record; "" in the base.</summary>
    public virtual string GetDataKey => "";

    /// <summary>Stores the record as JSON under <see cref="GetDataKey"/>.</summary>
    public void SaveData() => DataService.SaveDataAsJson(GetDataKey, this);
}
