/* What the rectifier may touch at a path: a regular file only, looked at without following links. */
#include <errno.h>
#include <stdio.h>

#include "mobrel_colormap.h"
#include "internal.h"

#if defined(_WIN32)
#include <windows.h>
#else
#include <sys/stat.h>
#include <unistd.h>
#endif

#if !defined(_WIN32)
int path_kind(const char *path)
{
    struct stat st;
    if (lstat(path, &st) != 0) return MOBREL_ERR_READ;
    return S_ISREG(st.st_mode) ? MOBREL_OK : MOBREL_ERR_NOT_FILE;
}

int remove_regular_file(const char *path)
{
    struct stat st;
    if (lstat(path, &st) != 0) return errno == ENOENT ? MOBREL_OK : MOBREL_ERR_LEFT;
    if (!S_ISREG(st.st_mode)) return MOBREL_OK; /* not ours: left alone, and no photograph either */
    return unlink(path) == 0 || errno == ENOENT ? MOBREL_OK : MOBREL_ERR_LEFT;
}
#else
int path_kind(const char *path)
{
    DWORD attributes = GetFileAttributesA(path);
    if (attributes == INVALID_FILE_ATTRIBUTES) return MOBREL_ERR_READ;
    return (attributes & (FILE_ATTRIBUTE_DIRECTORY | FILE_ATTRIBUTE_REPARSE_POINT | FILE_ATTRIBUTE_DEVICE)) ? MOBREL_ERR_NOT_FILE : MOBREL_OK;
}

int remove_regular_file(const char *path)
{
    int kind = path_kind(path);
    if (kind != MOBREL_OK) return MOBREL_OK;
    return remove(path) == 0 ? MOBREL_OK : MOBREL_ERR_LEFT;
}
#endif
