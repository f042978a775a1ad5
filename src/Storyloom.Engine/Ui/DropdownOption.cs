/*
 * Pairs one dropdown choice's text with an optional image.
 */
using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Ui;

public sealed record DropdownOption(string Text, Sprite? Image = null);
