namespace Kestle;

/// <summary>
/// A key of a physical keyboard, by position. Names follow the key codes browsers report
/// (<c>KeyW</c> is <see cref="W"/>, <c>ArrowUp</c> is <see cref="ArrowUp"/>); see <see cref="KeyCodes"/>.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    ArrowUp, ArrowDown, ArrowLeft, ArrowRight,
    Space, Enter, Escape, Backspace, Tab,
    ShiftLeft, ShiftRight, ControlLeft, ControlRight, AltLeft, AltRight,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
