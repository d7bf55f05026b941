/// <summary>Kind of a door, lock or device. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum DoorType
{
    WoodDoor = 0,
    Elevator = 1,
    ElectricAutomatic = 2,
    NumberPanel = 3,
    CarDoor = 4,
    Handle = 5,
    PanelDoor = 6,
    DoubleDoor = 7,
    Item = 8,
    Windows = 9,
    ObjectAdjuster = 10,
    USBInjectorCode = 11,
    CardInjectorCode = 12,
    LockerDoor = 13,
    PassPrintDoor = 14,
    TurningKey = 15,
    PassLockNumber = 16,
    CPUCodeScreen = 17,
    DoingJob = 18,
    OnOff = 19,
}
