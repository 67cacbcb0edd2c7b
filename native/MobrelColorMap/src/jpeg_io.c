/* JPEG in and out through libjpeg(-turbo), with its errors caught (a broken file is a status, never an exit)
   and its warnings (corrupt or truncated data) counted as errors too. */
#include <errno.h>
#include <setjmp.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#include <jpeglib.h>

#include "mobrel_colormap.h"
#include "internal.h"

#if defined(_WIN32)
#include <io.h>
#include <windows.h>
#else
#include <fcntl.h>
#include <sys/stat.h>
#include <unistd.h>
#endif

typedef struct {
    struct jpeg_error_mgr pub;
    jmp_buf escape;
    int warnings;
} error_mgr;

static void on_error(j_common_ptr cinfo)
{
    error_mgr *err = (error_mgr *)cinfo->err;
    longjmp(err->escape, 1);
}

static void on_message(j_common_ptr cinfo, int level)
{
    /* Level -1 is a warning: premature end of data, corrupt entropy data and the like. */
    if (level < 0) ((error_mgr *)cinfo->err)->warnings++;
}

static void quiet_output(j_common_ptr cinfo) { (void)cinfo; }

static void install_errors(error_mgr *err, struct jpeg_error_mgr **slot)
{
    *slot = jpeg_std_error(&err->pub);
    err->pub.error_exit = on_error;
    err->pub.emit_message = on_message;
    err->pub.output_message = quiet_output;
    err->warnings = 0;
}

/* A JPEG of the largest accepted picture is far below this. */
#define MAX_FILE_BYTES (512L * 1024 * 1024)

#if !defined(_WIN32)
#ifndef O_CLOEXEC
#define O_CLOEXEC 0
#endif

static unsigned char *read_whole_file(const char *path, size_t *size, int *status)
{
    /* Not through a link, and never waiting on a pipe: only a regular file is read, checked on the open file
       itself so nothing can be swapped in between the look and the read. */
    int fd = open(path, O_RDONLY | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC);
    if (fd < 0) {
        *status = errno == ELOOP ? MOBREL_ERR_NOT_FILE : MOBREL_ERR_READ;
        return NULL;
    }
    struct stat st;
    unsigned char *data = NULL;
    if (fstat(fd, &st) != 0) *status = MOBREL_ERR_READ;
    else if (!S_ISREG(st.st_mode)) *status = MOBREL_ERR_NOT_FILE;
    else if (st.st_size == 0) *status = MOBREL_ERR_DECODE;
    else if (st.st_size < 0 || st.st_size > MAX_FILE_BYTES) *status = MOBREL_ERR_READ;
    else if ((data = malloc((size_t)st.st_size)) == NULL) *status = MOBREL_ERR_MEMORY;
    else {
        size_t want = (size_t)st.st_size, done = 0;
        while (done < want) {
            ssize_t n = read(fd, data + done, want - done);
            if (n < 0 && errno == EINTR) continue;
            if (n <= 0) break;
            done += (size_t)n;
        }
        if (done == want) *size = want;
        else {
            free(data);
            data = NULL;
            *status = MOBREL_ERR_READ;
        }
    }
    close(fd);
    return data;
}
#else
static unsigned char *read_whole_file(const char *path, size_t *size, int *status)
{
    FILE *f = fopen(path, "rb");
    if (f == NULL) {
        *status = MOBREL_ERR_READ;
        return NULL;
    }
    unsigned char *data = NULL;
    if (fseek(f, 0, SEEK_END) == 0) {
        long n = ftell(f);
        if (n > 0 && n <= MAX_FILE_BYTES && fseek(f, 0, SEEK_SET) == 0) {
            data = malloc((size_t)n);
            if (data == NULL) *status = MOBREL_ERR_MEMORY;
            else if (fread(data, 1, (size_t)n, f) != (size_t)n) {
                free(data);
                data = NULL;
                *status = MOBREL_ERR_READ;
            } else *size = (size_t)n;
        } else *status = n == 0 ? MOBREL_ERR_DECODE : MOBREL_ERR_READ;
    } else *status = MOBREL_ERR_READ;
    fclose(f);
    return data;
}
#endif

int jpeg_read_file(const char *path, const int crop[4], int min_w, int min_h, rgb_image *out, int *x_offset,
                   int *y_offset, int *scale)
{
    int status = MOBREL_OK;
    size_t size = 0;
    unsigned char *data = read_whole_file(path, &size, &status);
    if (data == NULL) return status;

    struct jpeg_decompress_struct cinfo;
    error_mgr err;
    /* Volatile: changed between setjmp and a possible longjmp. */
    uint8_t *volatile pixels = NULL;
    memset(&cinfo, 0, sizeof cinfo);
    install_errors(&err, &cinfo.err);
    if (setjmp(err.escape)) {
        jpeg_destroy_decompress(&cinfo);
        free(pixels);
        free(data);
        return MOBREL_ERR_DECODE;
    }
    jpeg_create_decompress(&cinfo);
    jpeg_mem_src(&cinfo, data, (unsigned long)size);
    if (jpeg_read_header(&cinfo, TRUE) != JPEG_HEADER_OK) longjmp(err.escape, 1);
    int fw = (int)cinfo.image_width, fh = (int)cinfo.image_height;
    if (fw <= 0 || fh <= 0 || fw > MOBREL_MAX_INPUT_SIDE || fh > MOBREL_MAX_INPUT_SIDE
        || (long)fw * fh > MOBREL_MAX_INPUT_PIXELS)
        longjmp(err.escape, 1);

    /* Only the page's part of the picture is decoded, at the smallest scale that still has at least as many
       pixels across the page as the output has: fewer rows and columns to decode and to keep. */
    int cx0 = 0, cy0 = 0, cx1 = fw, cy1 = fh;
    if (crop != NULL) {
        cx0 = crop[0] < 0 ? 0 : (crop[0] > fw ? fw : crop[0]);
        cy0 = crop[1] < 0 ? 0 : (crop[1] > fh ? fh : crop[1]);
        cx1 = crop[2] > fw ? fw : (crop[2] < cx0 ? cx0 : crop[2]);
        cy1 = crop[3] > fh ? fh : (crop[3] < cy0 ? cy0 : crop[3]);
        /* The page lies wholly off the picture: keep one edge strip, which is what clamping would sample. */
        if (cx1 <= cx0) { cx0 = cx0 >= fw ? fw - 1 : cx0; cx1 = cx0 + 1; }
        if (cy1 <= cy0) { cy0 = cy0 >= fh ? fh - 1 : cy0; cy1 = cy0 + 1; }
    }
    int denom = 1;
    while (denom < 8 && (cx1 - cx0) / (denom * 2) >= min_w && (cy1 - cy0) / (denom * 2) >= min_h) denom *= 2;
    cinfo.scale_num = 1;
    cinfo.scale_denom = (unsigned)denom;
    cinfo.out_color_space = JCS_RGB;
    /* The photograph was saved at quality 75: the fast integer transform and plain chroma upsampling lose
       nothing visible at that quality and save about a third of the decoding. */
    cinfo.dct_method = JDCT_IFAST;
    cinfo.do_fancy_upsampling = FALSE;
    jpeg_start_decompress(&cinfo);
    int ow = (int)cinfo.output_width, oh = (int)cinfo.output_height;
    int sx0 = cx0 / denom, sy0 = cy0 / denom;
    int sx1 = (cx1 + denom - 1) / denom, sy1 = (cy1 + denom - 1) / denom;
    if (sx1 > ow) sx1 = ow;
    if (sy1 > oh) sy1 = oh;
    if (sx0 >= sx1) sx0 = sx1 - 1;
    if (sy0 >= sy1) sy0 = sy1 - 1;
    if (sx0 < 0 || sy0 < 0) longjmp(err.escape, 1);

    JDIMENSION xoff = (JDIMENSION)sx0, cw = (JDIMENSION)(sx1 - sx0);
#if defined(LIBJPEG_TURBO_VERSION)
    if (cw < (JDIMENSION)ow) jpeg_crop_scanline(&cinfo, &xoff, &cw);
#else
    xoff = 0;
    cw = (JDIMENSION)ow;
#endif
    int rows = sy1 - sy0;
    size_t stride = (size_t)cinfo.output_width * 3;
    pixels = malloc(stride * (size_t)rows);
    if (pixels == NULL) {
        jpeg_destroy_decompress(&cinfo);
        free(data);
        return MOBREL_ERR_MEMORY;
    }
#if defined(LIBJPEG_TURBO_VERSION)
    if (sy0 > 0) jpeg_skip_scanlines(&cinfo, (JDIMENSION)sy0);
#else
    {
        uint8_t *scratch = pixels;
        for (int y = 0; y < sy0; y++) {
            JSAMPROW row = scratch;
            jpeg_read_scanlines(&cinfo, &row, 1);
        }
    }
#endif
    for (int y = 0; y < rows;) {
        JSAMPROW row = pixels + stride * (size_t)y;
        JDIMENSION got = jpeg_read_scanlines(&cinfo, &row, 1);
        if (got == 0) longjmp(err.escape, 1);
        y += (int)got;
    }
    if (err.warnings > 0) longjmp(err.escape, 1);
    /* The rows below the page are not needed. */
    jpeg_abort_decompress(&cinfo);
    jpeg_destroy_decompress(&cinfo);
    free(data);

    out->pixels = pixels;
    out->width = (int)cw;
    out->height = rows;
    out->stride = stride;
    *x_offset = (int)xoff;
    *y_offset = sy0;
    *scale = denom;
    return MOBREL_OK;
}

int jpeg_encode(const uint8_t *rgb, int w, int h, int quality, const uint8_t (*lut)[256], unsigned char **out,
                unsigned long *out_size)
{
    uint8_t *volatile row_buffer = NULL;
    struct jpeg_compress_struct cinfo;
    error_mgr err;
    memset(&cinfo, 0, sizeof cinfo);
    *out = NULL;
    *out_size = 0;
    install_errors(&err, &cinfo.err);
    if (setjmp(err.escape)) {
        jpeg_destroy_compress(&cinfo);
        free(*out);
        free(row_buffer);
        *out = NULL;
        return MOBREL_ERR_MEMORY;
    }
    if (lut != NULL && (row_buffer = malloc((size_t)w * 3)) == NULL) return MOBREL_ERR_MEMORY;
    jpeg_create_compress(&cinfo);
    jpeg_mem_dest(&cinfo, out, out_size);
    cinfo.image_width = (JDIMENSION)w;
    cinfo.image_height = (JDIMENSION)h;
    cinfo.input_components = 3;
    cinfo.in_color_space = JCS_RGB;
    jpeg_set_defaults(&cinfo);
    jpeg_set_quality(&cinfo, quality, TRUE);
    cinfo.dct_method = JDCT_IFAST;
    jpeg_start_compress(&cinfo, TRUE);
    while (cinfo.next_scanline < cinfo.image_height) {
        const uint8_t *line = rgb + (size_t)cinfo.next_scanline * w * 3;
        JSAMPROW row = (JSAMPROW)line;
        if (lut != NULL) {
            /* The colour correction rides along with the encoding: one pass over the page instead of two. */
            uint8_t *b = row_buffer;
            for (int x = 0; x < w; x++, b += 3, line += 3) {
                b[0] = lut[0][line[0]];
                b[1] = lut[1][line[1]];
                b[2] = lut[2][line[2]];
            }
            row = (JSAMPROW)row_buffer;
        }
        jpeg_write_scanlines(&cinfo, &row, 1);
    }
    jpeg_finish_compress(&cinfo);
    jpeg_destroy_compress(&cinfo);
    free(row_buffer);
    return MOBREL_OK;
}

int write_file_atomically(const char *path, const unsigned char *data, size_t size)
{
    size_t n = strlen(path);
    /* The temporary name is short and of its own, in the target's folder: a target whose name is as long as the
       system allows still gets one, and the rename stays on one file system and never lands half-way. */
    size_t dir = n;
    while (dir > 0 && path[dir - 1] != '/'
#if defined(_WIN32)
           && path[dir - 1] != '\\'
#endif
    )
        dir--;
    char *tmp = malloc(dir + 24);
    if (tmp == NULL) return MOBREL_ERR_MEMORY;
    memcpy(tmp, path, dir);
#if defined(_WIN32)
    memcpy(tmp + dir, ".mobrel-page.tmp", 17);
    FILE *f = fopen(tmp, "wb");
    if (f == NULL) {
        free(tmp);
        return MOBREL_ERR_WRITE;
    }
    int ok = fwrite(data, 1, size, f) == size;
    ok = fclose(f) == 0 && ok;
    if (ok) ok = MoveFileExA(tmp, path, MOVEFILE_REPLACE_EXISTING) != 0;
#else
    memcpy(tmp + dir, ".mobrel-XXXXXX", 15);
    int fd = mkstemp(tmp);
    if (fd < 0) {
        free(tmp);
        return MOBREL_ERR_WRITE;
    }
    int ok = 1;
    size_t done = 0;
    while (ok && done < size) {
        ssize_t w = write(fd, data + done, size - done);
        if (w < 0 && errno == EINTR) continue;
        if (w <= 0) ok = 0;
        else done += (size_t)w;
    }
    /* mkstemp makes the file private; the result is as readable as any file the app writes. */
    if (ok) {
        mode_t mask = umask(0);
        umask(mask);
        fchmod(fd, 0666 & ~mask);
    }
    ok = close(fd) == 0 && ok;
    /* Whatever took the path's place meanwhile (a folder, a link) is not replaced. */
    if (ok) ok = path_kind(path) != MOBREL_ERR_NOT_FILE;
    if (ok) ok = rename(tmp, path) == 0;
#endif
    if (!ok) remove(tmp);
    free(tmp);
    return ok ? MOBREL_OK : MOBREL_ERR_WRITE;
}
int32_t MobrelColorMap_HasJpeg(void) { return 1; }
