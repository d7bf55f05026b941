/// <summary>One stack of ammunition ("HANDGUN.AMMO", "RIFLE.AMMO", "SHOTGUN.AMMO", "MAGNUM.AMMO").</summary>
public class BulletItem
{
    /// <summary>
    /// SaveText.ReadAmmo derives this from the category, because a saved line holds only category
    /// and count.
    /// </summary>
    public string? BulletID;
    public WeaponCategory CateOfWeapon;
    /// <summary>
    /// ReadAmmo passes 0, as the line has no weight.
    /// </summary>
    public float Weight;
    public int BulletValue;

    public BulletItem(string? bulletID, WeaponCategory cateOfWeapon, float weight, int bulletValue)
    {
        BulletID = bulletID;
        CateOfWeapon = cateOfWeapon;
        Weight = weight;
        BulletValue = bulletValue;
    }
}
