namespace Engine;

/// <summary>
/// Keys, mouse buttons and joystick buttons by code. The values are stable and may be stored:
/// printable keys use their ASCII code (letters the lower-case one), Return is 13 and Escape 27;
/// arrows are 273 to 276, Menu 319, mouse buttons 323 to 325, the buttons of any joystick 330 to 349
/// and those of joystick 1 350 to 369. <see cref="None"/> is never down.
/// </summary>
public enum KeyCode
{
    /// <summary>No key; never down.</summary>
    None = 0,

    /// <summary>The backspace key.</summary>
    Backspace = 8,

    /// <summary>The tab key.</summary>
    Tab = 9,

    /// <summary>The return (enter) key.</summary>
    Return = 13,

    /// <summary>The pause key.</summary>
    Pause = 19,

    /// <summary>The escape key (the back key of a phone).</summary>
    Escape = 27,

    /// <summary>The space bar.</summary>
    Space = 32,

    /// <summary>The digit 0 of the main keyboard.</summary>
    Digit0 = 48,

    /// <summary>The digit 1 of the main keyboard.</summary>
    Digit1 = 49,

    /// <summary>The digit 2 of the main keyboard.</summary>
    Digit2 = 50,

    /// <summary>The digit 3 of the main keyboard.</summary>
    Digit3 = 51,

    /// <summary>The digit 4 of the main keyboard.</summary>
    Digit4 = 52,

    /// <summary>The digit 5 of the main keyboard.</summary>
    Digit5 = 53,

    /// <summary>The digit 6 of the main keyboard.</summary>
    Digit6 = 54,

    /// <summary>The digit 7 of the main keyboard.</summary>
    Digit7 = 55,

    /// <summary>The digit 8 of the main keyboard.</summary>
    Digit8 = 56,

    /// <summary>The digit 9 of the main keyboard.</summary>
    Digit9 = 57,

    /// <summary>The letter A.</summary>
    A = 97,

    /// <summary>The letter B.</summary>
    B = 98,

    /// <summary>The letter C.</summary>
    C = 99,

    /// <summary>The letter D.</summary>
    D = 100,

    /// <summary>The letter E.</summary>
    E = 101,

    /// <summary>The letter F.</summary>
    F = 102,

    /// <summary>The letter G.</summary>
    G = 103,

    /// <summary>The letter H.</summary>
    H = 104,

    /// <summary>The letter I.</summary>
    I = 105,

    /// <summary>The letter J.</summary>
    J = 106,

    /// <summary>The letter K.</summary>
    K = 107,

    /// <summary>The letter L.</summary>
    L = 108,

    /// <summary>The letter M.</summary>
    M = 109,

    /// <summary>The letter N.</summary>
    N = 110,

    /// <summary>The letter O.</summary>
    O = 111,

    /// <summary>The letter P.</summary>
    P = 112,

    /// <summary>The letter Q.</summary>
    Q = 113,

    /// <summary>The letter R.</summary>
    R = 114,

    /// <summary>The letter S.</summary>
    S = 115,

    /// <summary>The letter T.</summary>
    T = 116,

    /// <summary>The letter U.</summary>
    U = 117,

    /// <summary>The letter V.</summary>
    V = 118,

    /// <summary>The letter W.</summary>
    W = 119,

    /// <summary>The letter X.</summary>
    X = 120,

    /// <summary>The letter Y.</summary>
    Y = 121,

    /// <summary>The letter Z.</summary>
    Z = 122,

    /// <summary>The delete key.</summary>
    Delete = 127,

    /// <summary>The up arrow.</summary>
    UpArrow = 273,

    /// <summary>The down arrow.</summary>
    DownArrow = 274,

    /// <summary>The right arrow.</summary>
    RightArrow = 275,

    /// <summary>The left arrow.</summary>
    LeftArrow = 276,

    /// <summary>The menu key.</summary>
    Menu = 319,

    /// <summary>The left mouse button.</summary>
    Mouse0 = 323,

    /// <summary>The right mouse button.</summary>
    Mouse1 = 324,

    /// <summary>The middle mouse button.</summary>
    Mouse2 = 325,

    /// <summary>Button 0 of any joystick.</summary>
    JoystickButton0 = 330,

    /// <summary>Button 1 of any joystick.</summary>
    JoystickButton1 = 331,

    /// <summary>Button 2 of any joystick.</summary>
    JoystickButton2 = 332,

    /// <summary>Button 3 of any joystick.</summary>
    JoystickButton3 = 333,

    /// <summary>Button 4 of any joystick.</summary>
    JoystickButton4 = 334,

    /// <summary>Button 5 of any joystick.</summary>
    JoystickButton5 = 335,

    /// <summary>Button 6 of any joystick.</summary>
    JoystickButton6 = 336,

    /// <summary>Button 7 of any joystick.</summary>
    JoystickButton7 = 337,

    /// <summary>Button 8 of any joystick.</summary>
    JoystickButton8 = 338,

    /// <summary>Button 9 of any joystick.</summary>
    JoystickButton9 = 339,

    /// <summary>Button 10 of any joystick.</summary>
    JoystickButton10 = 340,

    /// <summary>Button 11 of any joystick.</summary>
    JoystickButton11 = 341,

    /// <summary>Button 12 of any joystick.</summary>
    JoystickButton12 = 342,

    /// <summary>Button 13 of any joystick.</summary>
    JoystickButton13 = 343,

    /// <summary>Button 14 of any joystick.</summary>
    JoystickButton14 = 344,

    /// <summary>Button 15 of any joystick.</summary>
    JoystickButton15 = 345,

    /// <summary>Button 16 of any joystick.</summary>
    JoystickButton16 = 346,

    /// <summary>Button 17 of any joystick.</summary>
    JoystickButton17 = 347,

    /// <summary>Button 18 of any joystick.</summary>
    JoystickButton18 = 348,

    /// <summary>Button 19 of any joystick.</summary>
    JoystickButton19 = 349,

    /// <summary>Button 0 of joystick 1 (also holds <see cref="JoystickButton0"/>).</summary>
    Joystick1Button0 = 350,

    /// <summary>Button 1 of joystick 1 (also holds <see cref="JoystickButton1"/>).</summary>
    Joystick1Button1 = 351,

    /// <summary>Button 2 of joystick 1 (also holds <see cref="JoystickButton2"/>).</summary>
    Joystick1Button2 = 352,

    /// <summary>Button 3 of joystick 1 (also holds <see cref="JoystickButton3"/>).</summary>
    Joystick1Button3 = 353,

    /// <summary>Button 4 of joystick 1 (also holds <see cref="JoystickButton4"/>).</summary>
    Joystick1Button4 = 354,

    /// <summary>Button 5 of joystick 1 (also holds <see cref="JoystickButton5"/>).</summary>
    Joystick1Button5 = 355,

    /// <summary>Button 6 of joystick 1 (also holds <see cref="JoystickButton6"/>).</summary>
    Joystick1Button6 = 356,

    /// <summary>Button 7 of joystick 1 (also holds <see cref="JoystickButton7"/>).</summary>
    Joystick1Button7 = 357,

    /// <summary>Button 8 of joystick 1 (also holds <see cref="JoystickButton8"/>).</summary>
    Joystick1Button8 = 358,

    /// <summary>Button 9 of joystick 1 (also holds <see cref="JoystickButton9"/>).</summary>
    Joystick1Button9 = 359,

    /// <summary>Button 10 of joystick 1 (also holds <see cref="JoystickButton10"/>).</summary>
    Joystick1Button10 = 360,

    /// <summary>Button 11 of joystick 1 (also holds <see cref="JoystickButton11"/>).</summary>
    Joystick1Button11 = 361,

    /// <summary>Button 12 of joystick 1 (also holds <see cref="JoystickButton12"/>).</summary>
    Joystick1Button12 = 362,

    /// <summary>Button 13 of joystick 1 (also holds <see cref="JoystickButton13"/>).</summary>
    Joystick1Button13 = 363,

    /// <summary>Button 14 of joystick 1 (also holds <see cref="JoystickButton14"/>).</summary>
    Joystick1Button14 = 364,

    /// <summary>Button 15 of joystick 1 (also holds <see cref="JoystickButton15"/>).</summary>
    Joystick1Button15 = 365,

    /// <summary>Button 16 of joystick 1 (also holds <see cref="JoystickButton16"/>).</summary>
    Joystick1Button16 = 366,

    /// <summary>Button 17 of joystick 1 (also holds <see cref="JoystickButton17"/>).</summary>
    Joystick1Button17 = 367,

    /// <summary>Button 18 of joystick 1 (also holds <see cref="JoystickButton18"/>).</summary>
    Joystick1Button18 = 368,

    /// <summary>Button 19 of joystick 1 (also holds <see cref="JoystickButton19"/>).</summary>
    Joystick1Button19 = 369,
}
