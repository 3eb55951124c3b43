/// <summary>The kinds of ride; each ride has one, each customer wants one.</summary>
public enum ThemeParkToy
{
    Kettle = 0,
    FerrisWheel = 1,
    FireBall = 2,
    RollerCoaster = 3,
    RollerCoaster2 = 4,
    Hurricane = 5,
    TopSpin = 6,
    DropTower = 7,
    PirateShip = 8,
    BalloonRace = 9,
    Evolution = 10,
    Flower = 11,
}
