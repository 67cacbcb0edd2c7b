namespace Mobrel.Engine.Input;

/// <summary>Keyboard keys the app reads, named as on a US layout.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

    /// <summary>The letter key A.</summary>
    A,

    /// <summary>The letter key B.</summary>
    B,

    /// <summary>The letter key C.</summary>
    C,

    /// <summary>The letter key D.</summary>
    D,

    /// <summary>The letter key E.</summary>
    E,

    /// <summary>The letter key F.</summary>
    F,

    /// <summary>The letter key G.</summary>
    G,

    /// <summary>The letter key H.</summary>
    H,

    /// <summary>The letter key I.</summary>
    I,

    /// <summary>The letter key J.</summary>
    J,

    /// <summary>The letter key K.</summary>
    K,

    /// <summary>The letter key L.</summary>
    L,

    /// <summary>The letter key M.</summary>
    M,

    /// <summary>The letter key N.</summary>
    N,

    /// <summary>The letter key O.</summary>
    O,

    /// <summary>The letter key P.</summary>
    P,

    /// <summary>The letter key Q.</summary>
    Q,

    /// <summary>The letter key R.</summary>
    R,

    /// <summary>The letter key S.</summary>
    S,

    /// <summary>The letter key T.</summary>
    T,

    /// <summary>The letter key U.</summary>
    U,

    /// <summary>The letter key V.</summary>
    V,

    /// <summary>The letter key W.</summary>
    W,

    /// <summary>The letter key X.</summary>
    X,

    /// <summary>The letter key Y.</summary>
    Y,

    /// <summary>The letter key Z.</summary>
    Z,

    /// <summary>The 0 key of the top row (not the keypad).</summary>
    Digit0,

    /// <summary>The 1 key of the top row (not the keypad).</summary>
    Digit1,

    /// <summary>The 2 key of the top row (not the keypad).</summary>
    Digit2,

    /// <summary>The 3 key of the top row (not the keypad).</summary>
    Digit3,

    /// <summary>The 4 key of the top row (not the keypad).</summary>
    Digit4,

    /// <summary>The 5 key of the top row (not the keypad).</summary>
    Digit5,

    /// <summary>The 6 key of the top row (not the keypad).</summary>
    Digit6,

    /// <summary>The 7 key of the top row (not the keypad).</summary>
    Digit7,

    /// <summary>The 8 key of the top row (not the keypad).</summary>
    Digit8,

    /// <summary>The 9 key of the top row (not the keypad).</summary>
    Digit9,

    /// <summary>Function key F1.</summary>
    F1,

    /// <summary>Function key F2.</summary>
    F2,

    /// <summary>Function key F3.</summary>
    F3,

    /// <summary>Function key F4.</summary>
    F4,

    /// <summary>Function key F5.</summary>
    F5,

    /// <summary>Function key F6.</summary>
    F6,

    /// <summary>Function key F7.</summary>
    F7,

    /// <summary>Function key F8.</summary>
    F8,

    /// <summary>Function key F9.</summary>
    F9,

    /// <summary>Function key F10.</summary>
    F10,

    /// <summary>Function key F11.</summary>
    F11,

    /// <summary>Function key F12.</summary>
    F12,

    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>Enter (return), the main one.</summary>
    Enter,

    /// <summary>Escape: backs out of menus and dialogs.</summary>
    Escape,

    /// <summary>Backspace: deletes before the cursor.</summary>
    Backspace,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>Delete: deletes after the cursor.</summary>
    Delete,

    /// <summary>Home.</summary>
    Home,

    /// <summary>End.</summary>
    End,

    /// <summary>The left Shift key.</summary>
    LeftShift,

    /// <summary>The right Shift key.</summary>
    RightShift,

    /// <summary>The left Control key.</summary>
    LeftControl,

    /// <summary>The right Control key.</summary>
    RightControl,

    /// <summary>The left Alt key.</summary>
    LeftAlt,

    /// <summary>The right Alt key (AltGr on many layouts).</summary>
    RightAlt,

    /// <summary>The minus key (-) of the top row.</summary>
    Minus,

    /// <summary>The equals key (=).</summary>
    Equal,

    /// <summary>The comma key (,).</summary>
    Comma,

    /// <summary>The full-stop key (.).</summary>
    Period,

    /// <summary>The slash key (/).</summary>
    Slash,
}
