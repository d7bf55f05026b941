/// <summary>The player's settings as stored in "GameSetting.json" (see DKUtils.SaveJsonSetting). The
/// constructor sets nothing: a new record holds zeros and no list; <see cref="Defaults"/> gives the
/// record a missing file reads as.</summary>
public class JsonClassSetting
{
    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume;

    /// <summary>0 English, any other value Indonesian.</summary>
    public int Langu;

    public int Parti;
    public int CamMode;
    public int ImgFX;
    public int LightFX;
    public int Vbr;
    public int Vbr_ZombieAttack;
    public int Vbr_Shoot;
    public int Vbr_Die;
    public int Vbr_Explo;
    public int Vbr_Notif;
    public int L_Ctl;
    public int R_Ctl;

    /// <summary>Mission identifiers of the stories already seen, in the order first seen.</summary>
    public List<string>? CutSceneList;

    public float sensitivy;
    public float camSpeed;

    /// <summary>Shot mode of the aiming stick: 0 semi-automatic, 1 automatic, 2 manual.</summary>
    public int ControlSet;

    public JsonClassSetting()
    {
    }

    public static JsonClassSetting Defaults() => new()
    {
        Volume = 1,
        Langu = 0,
        Parti = 1,
        CamMode = 0,
        ImgFX = 1,
        LightFX = 1,
        Vbr = 1,
        Vbr_ZombieAttack = 0,
        Vbr_Shoot = 0,
        Vbr_Die = 1,
        Vbr_Explo = 1,
        Vbr_Notif = 0,
        L_Ctl = 0,
        R_Ctl = 0,
        CutSceneList = new List<string>(),
        sensitivy = 0.5f,
        camSpeed = 1,
        ControlSet = 1,
    };
}
