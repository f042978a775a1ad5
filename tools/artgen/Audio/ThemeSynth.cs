namespace ArtGen.Audio;

public static class ThemeSynth
{
    public static long Write(string file) => 0;
}
