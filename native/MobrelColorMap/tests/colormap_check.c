/*
 * Checks of the page rectifier that only make sense from C, run by CI on the AddressSanitizer/UBSan build:
 *   - sizes and strides that overflow 32-bit arithmetic are refused before any allocation or loop, by the file
 *     entry, the warp, the white balance and the in-memory entry alike;
 *   - only a regular file at the path is read, replaced or removed (folders, pipes, device nodes and links are
 *     refused with a status and left as they were), and a name as long as the system allows still works;
 *   - after a failed call nothing is left at the path, or the status says it could not be removed (a folder that
 *     takes no changes, and a read-only mount where this process may make one);
 *   - a seeded fuzz run of mutated JPEGs and corners through ImageProc, and of sizes, strides, byte counts and
 *     corners through the in-memory entry and the warp, timed by MOBREL_FUZZ_SECONDS (default 2) and seeded by
 *     MOBREL_FUZZ_SEED, holding the same rules on every call.
 * Prints one line per group and "colormap_check: N failed" at the end; exits 1 when anything failed.
 */
#define _GNU_SOURCE
#include <errno.h>
#include <fcntl.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/mount.h>
#include <sys/stat.h>
#include <sys/sysmacros.h>
#include <time.h>
#include <unistd.h>

#include "mobrel_colormap.h"
#include "internal.h"

static int failures;

#define CHECK(cond, ...)                                                                                               \
    do {                                                                                                               \
        if (!(cond)) {                                                                                                 \
            failures++;                                                                                                \
            fprintf(stderr, "FAIL %s:%d: ", __FILE__, __LINE__);                                                       \
            fprintf(stderr, __VA_ARGS__);                                                                              \
            fputc('\n', stderr);                                                                                       \
        }                                                                                                              \
    } while (0)

enum { PHOTO_W = 480, PHOTO_H = 360, OUT_W = 200, OUT_H = 150 };

/* The page's corners in the array's order: bottom right, top right, top left, bottom left. */
static const float page_corners[8] = {400, 300, 400, 60, 80, 60, 80, 300};

static char dir[64];

static unsigned char *photo;
static unsigned long photo_size;

static void join(char *out, size_t n, const char *name) { snprintf(out, n, "%s/%s", dir, name); }

static int write_bytes(const char *path, const unsigned char *data, size_t size)
{
    FILE *f = fopen(path, "wb");
    if (f == NULL) return 0;
    int ok = fwrite(data, 1, size, f) == size;
    return fclose(f) == 0 && ok;
}

static int exists(const char *path)
{
    struct stat st;
    return lstat(path, &st) == 0;
}

/* A white sheet on a grey table with a coloured square on it: a photograph the rectifier takes. */
static void make_photo(void)
{
    uint8_t *rgb = malloc((size_t)PHOTO_W * PHOTO_H * 3);
    for (int y = 0; y < PHOTO_H; y++) {
        for (int x = 0; x < PHOTO_W; x++) {
            uint8_t *p = rgb + ((size_t)y * PHOTO_W + x) * 3;
            int on_page = x >= 80 && x < 400 && y >= 60 && y < 300;
            int square = x >= 180 && x < 300 && y >= 120 && y < 240;
            p[0] = (uint8_t)(square ? 220 : on_page ? 250 : 90);
            p[1] = (uint8_t)(square ? 40 : on_page ? 248 : 90);
            p[2] = (uint8_t)(square ? 40 : on_page ? 245 : 95);
        }
    }
    int status = jpeg_encode(rgb, PHOTO_W, PHOTO_H, 75, NULL, &photo, &photo_size);
    free(rgb);
    if (status != MOBREL_OK) {
        fprintf(stderr, "cannot encode the test photograph\n");
        exit(2);
    }
}

/* The rule every call keeps: success leaves a JPEG, failure leaves nothing at the path (or says it could not). */
static int holds_the_rule(const char *path, int status)
{
    if (status == MOBREL_OK) {
        unsigned char head[2] = {0};
        FILE *f = fopen(path, "rb");
        if (f == NULL) return 0;
        size_t n = fread(head, 1, 2, f);
        fclose(f);
        return n == 2 && head[0] == 0xFF && head[1] == 0xD8;
    }
    return status == MOBREL_ERR_LEFT || status == MOBREL_ERR_NOT_FILE || !exists(path);
}

static void sizes_that_overflow(void)
{
    uint8_t src[64] = {0}, dst[4 * 4 * 3];
    uint8_t before[64];
    memcpy(before, src, sizeof src);
    float corners[8] = {3, 3, 3, 0, 0, 0, 0, 3};
    /* width, height, stride: each passes a check made in 32 bits, or names more picture than there is. */
    const int32_t cases[][3] = {
        {800000000, 1, 16},        /* w * 3 wraps negative */
        {715827883, 1, 3},         /* w * 3 wraps to 1 */
        {800000000, 800000000, INT32_MAX},
        {20000, 1, 60000},         /* over the side limit */
        {4, 800000000, 12},        /* over the side limit, the other way */
        {16000, 16000, 48000},     /* over the pixel limit */
        {4, 4, -12},
        {-4, 4, 12},
    };
    for (size_t i = 0; i < sizeof cases / sizeof cases[0]; i++) {
        int32_t status = MobrelColorMap_Warp(src, cases[i][0], cases[i][1], cases[i][2], corners, dst, 4, 4, 1);
        CHECK(status == MOBREL_ERR_ARGUMENT, "warp of %d x %d, stride %d gave %d", cases[i][0], cases[i][1], cases[i][2], status);
    }
    /* Output sizes are refused the same way. */
    CHECK(MobrelColorMap_Warp(src, 4, 4, 12, corners, dst, 800000000, 1, 1) == MOBREL_ERR_ARGUMENT, "huge output");
    CHECK(MobrelColorMap_Warp(src, 4, 4, 12, corners, dst, INT32_MAX, INT32_MAX, 1) == MOBREL_ERR_ARGUMENT, "huge output");
    /* A proper call still works. */
    CHECK(MobrelColorMap_Warp(src, 4, 4, 12, corners, dst, 4, 4, 1) == MOBREL_OK, "a 4 x 4 warp");

    const int32_t balance[][2] = {{800000000, 1}, {1, 800000000}, {65536, 65536}, {INT32_MAX, 2}, {0, 16}, {16, -1}};
    for (size_t i = 0; i < sizeof balance / sizeof balance[0]; i++) {
        CHECK(MobrelColorMap_WhiteBalance(src, balance[i][0], balance[i][1]) == 0, "white balance of %d x %d", balance[i][0], balance[i][1]);
    }
    CHECK(memcmp(src, before, sizeof src) == 0, "a refused call wrote into the picture");

    /* The in-memory entry: sides, strides and byte counts that wrap, or that name more than the buffers hold. */
    const int64_t pixels[][5] = {
        /* src_w, src_h, stride, src_bytes, dst side (square) */
        {800000000, 1, 16, 64, 4},
        {715827883, 1, 3, 64, 4},
        {4, 4, 12, 47, 4},              /* one byte short of the picture */
        {4, 4, INT64_MAX, 64, 4},
        {4, 2, INT64_MAX / 2 + 1, 64, 4},
        {4, 4, 12, 48, 65536},          /* an output too large, and larger than its buffer */
        {4, 4, 12, 48, 5},              /* an output larger than its buffer */
        {4, 4, -12, 48, 4},
        {0, 4, 12, 48, 4},
    };
    for (size_t i = 0; i < sizeof pixels / sizeof pixels[0]; i++) {
        int32_t status = MobrelColorMap_RectifyPixels(src, (int32_t)pixels[i][0], (int32_t)pixels[i][1], pixels[i][2],
                                                      pixels[i][3], corners, dst, (int64_t)sizeof dst,
                                                      (int32_t)pixels[i][4], (int32_t)pixels[i][4], 1);
        CHECK(status == MOBREL_ERR_ARGUMENT, "in-memory case %zu gave %d", i, status);
    }
    CHECK(MobrelColorMap_RectifyPixels(src, 4, 4, 12, 48, corners, dst, (int64_t)sizeof dst, 4, 4, 1) == MOBREL_OK, "a 4 x 4 page in memory");

    /* ImageProc's own output size, at and around its limits. */
    char path[128];
    join(path, sizeof path, "sizes.jpg");
    const int32_t outs[][2] = {{INT32_MAX, 1}, {1, INT32_MAX}, {65536, 65536}, {8193, 8}, {0, 8}, {-1, -1}};
    for (size_t i = 0; i < sizeof outs / sizeof outs[0]; i++) {
        write_bytes(path, photo, photo_size);
        ImageProc(path, page_corners, outs[i][1], outs[i][0]);
        int32_t status = MobrelColorMap_LastStatus();
        CHECK(status == MOBREL_ERR_ARGUMENT, "ImageProc of %d x %d gave %d", outs[i][0], outs[i][1], status);
        CHECK(holds_the_rule(path, status), "ImageProc of %d x %d left the photograph", outs[i][0], outs[i][1]);
    }
    printf("sizes that overflow: refused\n");
}

static void on_alarm(int sig)
{
    (void)sig;
    static const char msg[] = "FAIL: ImageProc blocked on a pipe at its path\n";
    ssize_t ignored = write(2, msg, sizeof msg - 1);
    (void)ignored;
    _exit(1);
}

static void only_regular_files(void)
{
    char path[512], target[128];

    /* An empty folder at the path. */
    join(path, sizeof path, "folder.jpg");
    mkdir(path, 0755);
    ImageProc(path, page_corners, OUT_H, OUT_W);
    CHECK(MobrelColorMap_LastStatus() == MOBREL_ERR_NOT_FILE, "a folder gave %d", MobrelColorMap_LastStatus());
    struct stat st;
    CHECK(lstat(path, &st) == 0 && S_ISDIR(st.st_mode), "the folder was removed");
    rmdir(path);

    /* A pipe at the path: refused at once, never waited on. */
    join(path, sizeof path, "pipe.jpg");
    CHECK(mkfifo(path, 0600) == 0, "mkfifo: %s", strerror(errno));
    signal(SIGALRM, on_alarm);
    alarm(10);
    ImageProc(path, page_corners, OUT_H, OUT_W);
    alarm(0);
    CHECK(MobrelColorMap_LastStatus() == MOBREL_ERR_NOT_FILE, "a pipe gave %d", MobrelColorMap_LastStatus());
    CHECK(lstat(path, &st) == 0 && S_ISFIFO(st.st_mode), "the pipe was removed");
    unlink(path);

    /* A device node at the path (only where this process may make one). */
    join(path, sizeof path, "device.jpg");
    if (mknod(path, S_IFCHR | 0600, makedev(1, 3)) == 0) {
        ImageProc(path, page_corners, OUT_H, OUT_W);
        CHECK(MobrelColorMap_LastStatus() == MOBREL_ERR_NOT_FILE, "a device node gave %d", MobrelColorMap_LastStatus());
        CHECK(lstat(path, &st) == 0 && S_ISCHR(st.st_mode), "the device node was removed");
        unlink(path);
    } else {
        printf("only regular files: no device node case (mknod: %s)\n", strerror(errno));
    }

    /* A link to a photograph elsewhere: neither followed nor replaced, and its target is untouched. */
    join(target, sizeof target, "elsewhere.jpg");
    join(path, sizeof path, "link.jpg");
    write_bytes(target, photo, photo_size);
    CHECK(symlink(target, path) == 0, "symlink: %s", strerror(errno));
    ImageProc(path, page_corners, OUT_H, OUT_W);
    CHECK(MobrelColorMap_LastStatus() == MOBREL_ERR_NOT_FILE, "a link gave %d", MobrelColorMap_LastStatus());
    CHECK(lstat(path, &st) == 0 && S_ISLNK(st.st_mode), "the link was replaced or removed");
    CHECK(stat(target, &st) == 0 && (unsigned long)st.st_size == photo_size, "the link's target changed");
    unlink(path);
    unlink(target);

    /* Nothing at the path: a read error, and nothing is made there. */
    join(path, sizeof path, "missing.jpg");
    ImageProc(path, page_corners, OUT_H, OUT_W);
    CHECK(MobrelColorMap_LastStatus() == MOBREL_ERR_READ, "a missing file gave %d", MobrelColorMap_LastStatus());
    CHECK(!exists(path), "a missing file appeared");

    /* A file name as long as the system allows: rectified like any other. */
    char name[256];
    memset(name, 'p', 251);
    memcpy(name + 251, ".jpg", 5);
    join(path, sizeof path, name);
    CHECK(write_bytes(path, photo, photo_size), "cannot write the long name: %s", strerror(errno));
    ImageProc(path, page_corners, OUT_H, OUT_W);
    CHECK(MobrelColorMap_LastStatus() == MOBREL_OK, "a long name gave %d", MobrelColorMap_LastStatus());
    CHECK(holds_the_rule(path, MobrelColorMap_LastStatus()), "a long name has no result");
    unlink(path);
    printf("only regular files: folders, pipes, device nodes and links refused and left alone\n");
}

static void nothing_left_after_a_failure(void)
{
    char sub[128], path[192];
    join(sub, sizeof sub, "read-only");
    mkdir(sub, 0755);
    snprintf(path, sizeof path, "%s/mobrel.jpg", sub);

    /* Refused corners on a file in a folder that takes no changes: gone, or the status says it stayed. */
    write_bytes(path, photo, photo_size);
    chmod(sub, 0555);
    const float crossed[8] = {400, 300, 80, 60, 400, 60, 80, 300};
    ImageProc(path, crossed, OUT_H, OUT_W);
    int32_t status = MobrelColorMap_LastStatus();
    CHECK(status == MOBREL_ERR_CORNERS || status == MOBREL_ERR_LEFT, "crossed corners gave %d", status);
    CHECK(holds_the_rule(path, status), "the photograph stayed at the path with status %d", status);

    /* A good call in that folder: a result, or a failure that says so and leaves no photograph passing for it. */
    write_bytes(path, photo, photo_size);
    ImageProc(path, page_corners, OUT_H, OUT_W);
    status = MobrelColorMap_LastStatus();
    CHECK(holds_the_rule(path, status), "status %d with the photograph left at the path", status);
    chmod(sub, 0755);
    unlink(path);
    rmdir(sub);
    printf("nothing left after a failure: %s\n", geteuid() == 0 ? "held (as root the folder's mode does not bind)" : "held");
}

/* A folder on a read-only mount (only where this process may mount one): nothing can be removed there, so every
   failed call must say so. */
static void read_only_mount(void)
{
    char sub[128], path[192];
    join(sub, sizeof sub, "mount");
    mkdir(sub, 0755);
    if (mount("tmpfs", sub, "tmpfs", 0, "size=4m") != 0) {
        printf("read-only mount: not tried here (mount: %s)\n", strerror(errno));
        rmdir(sub);
        return;
    }
    snprintf(path, sizeof path, "%s/mobrel.jpg", sub);
    int ready = write_bytes(path, photo, photo_size) && mount(NULL, sub, NULL, MS_REMOUNT | MS_RDONLY, NULL) == 0;
    CHECK(ready, "could not make the read-only mount: %s", strerror(errno));
    if (ready) {
        const float crossed[8] = {400, 300, 80, 60, 400, 60, 80, 300};
        int before = failures;
        ImageProc(path, crossed, OUT_H, OUT_W);
        CHECK(MobrelColorMap_LastStatus() == MOBREL_ERR_LEFT, "crossed corners on a read-only mount gave %d", MobrelColorMap_LastStatus());
        ImageProc(path, page_corners, OUT_H, OUT_W);
        CHECK(MobrelColorMap_LastStatus() == MOBREL_ERR_LEFT, "a page on a read-only mount gave %d", MobrelColorMap_LastStatus());
        if (failures == before) printf("read-only mount: every failed call said the file stayed\n");
    }
    if (umount2(sub, MNT_DETACH) != 0) fprintf(stderr, "could not unmount %s: %s\n", sub, strerror(errno));
    rmdir(sub);
}

static uint64_t rng_state;

static uint32_t next_random(void)
{
    rng_state ^= rng_state << 13;
    rng_state ^= rng_state >> 7;
    rng_state ^= rng_state << 17;
    return (uint32_t)(rng_state >> 11);
}

static double now_seconds(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return (double)t.tv_sec + t.tv_nsec / 1e9;
}

static void fuzz(void)
{
    const char *s = getenv("MOBREL_FUZZ_SECONDS"), *seed_text = getenv("MOBREL_FUZZ_SEED");
    double seconds = s != NULL && atof(s) > 0 ? atof(s) : 2.0;
    unsigned long seed = seed_text != NULL ? strtoul(seed_text, NULL, 10) : 20270104UL;
    rng_state = seed * 2654435761ULL + 1;

    char path[128];
    join(path, sizeof path, "fuzz.jpg");
    unsigned char *buffer = malloc(photo_size * 2 + 64);
    long calls = 0, accepted = 0, warps = 0, in_memory = 0, in_memory_pages = 0;
    double start = now_seconds();
    while (now_seconds() - start < seconds) {
        size_t size = photo_size;
        memcpy(buffer, photo, photo_size);
        switch (next_random() % 4) {
        case 0: /* a few bytes flipped anywhere */
            for (int i = 0, n = 1 + next_random() % 8; i < n; i++) buffer[next_random() % size] ^= (uint8_t)(1 + next_random() % 255);
            break;
        case 1: /* cut short */
            size = next_random() % size;
            break;
        case 2: /* a run of bytes set to one value, often in the headers */
        {
            size_t at = next_random() % (next_random() % 2 ? 700 : size), n = 1 + next_random() % 32;
            for (size_t i = at; i < at + n && i < size; i++) buffer[i] = (uint8_t)next_random();
            break;
        }
        default: /* a block repeated */
        {
            size_t at = next_random() % size, n = 1 + next_random() % 256;
            if (at + n > size) n = size - at;
            memmove(buffer + at + n, buffer + at, size - at);
            size += n;
            break;
        }
        }
        write_bytes(path, buffer, size);
        float corners[8];
        memcpy(corners, page_corners, sizeof corners);
        if (next_random() % 5 == 0) {
            for (int i = 0; i < 8; i++) corners[i] += (float)((int)(next_random() % 2001) - 1000);
        }
        int32_t w = next_random() % 8 == 0 ? (int32_t)next_random() : 32 + (int32_t)(next_random() % 200);
        int32_t h = next_random() % 8 == 0 ? -(int32_t)(next_random() % 100) : 32 + (int32_t)(next_random() % 200);
        ImageProc(path, corners, h, w);
        int32_t status = MobrelColorMap_LastStatus();
        calls++;
        if (status == MOBREL_OK) accepted++;
        CHECK(holds_the_rule(path, status), "fuzz call %ld (seed %lu): status %d broke the rule", calls, seed, status);
        unlink(path);

        /* The warp alone with sizes and strides drawn around what its buffer holds. */
        uint8_t src[16 * 16 * 3], dst[8 * 8 * 3];
        int32_t sw = (int32_t)(next_random() % 20) - 2, sh = (int32_t)(next_random() % 20) - 2;
        int32_t stride = next_random() % 4 == 0 ? (int32_t)next_random() : sw * 3;
        if ((int64_t)sh * stride <= (int64_t)sizeof src && sw <= 16 && sh <= 16) {
            MobrelColorMap_Warp(src, sw, sh, stride, corners, dst, 8, 8, 1);
            warps++;
        }

        /* The in-memory entry with the buffers' true sizes and sides, strides and outputs drawn around them. */
        {
            static uint8_t picture[96 * 64 * 3], page[48 * 48 * 3];
            int32_t pw = (int32_t)(next_random() % 110) - 4, ph = (int32_t)(next_random() % 80) - 4;
            int64_t pstride = next_random() % 4 == 0 ? (int64_t)(int32_t)next_random() : (int64_t)pw * 3 + next_random() % 8;
            int64_t pbytes = next_random() % 4 == 0 ? (int64_t)(next_random() % sizeof picture) : (int64_t)sizeof picture;
            int32_t ow = (int32_t)(next_random() % 60) - 4, oh = (int32_t)(next_random() % 60) - 4;
            float quad[8];
            for (int i = 0; i < 8; i++) quad[i] = (float)(next_random() % 200) - 50.f;
            if (next_random() % 2) {
                const float inside[8] = {(float)pw - 2, (float)ph - 2, (float)pw - 2, 1, 1, 1, 1, (float)ph - 2};
                memcpy(quad, inside, sizeof quad);
            }
            int32_t status = MobrelColorMap_RectifyPixels(picture, pw, ph, pstride, pbytes, quad, page, (int64_t)sizeof page, oh, ow, 1 + (int32_t)(next_random() % 3));
            in_memory++;
            if (status == MOBREL_OK) {
                in_memory_pages++;
                CHECK(pw > 0 && ph > 0 && pstride >= (int64_t)pw * 3 && pstride * (ph - 1) + pw * 3 <= pbytes
                      && (int64_t)ow * oh * 3 <= (int64_t)sizeof page, "in-memory call %ld took sizes it should refuse", in_memory);
            }
        }
        if (failures > 20) break;
    }
    free(buffer);
    printf("fuzz: %ld calls of ImageProc (%ld rectified, %ld refused), %ld of the in-memory entry (%ld pages), %ld warps"
           " in %.1f s, seed %lu\n",
           calls, accepted, calls - accepted, in_memory, in_memory_pages, warps, now_seconds() - start, seed);
}

int main(void)
{
    snprintf(dir, sizeof dir, "/tmp/mobrel-colormap-check-XXXXXX");
    if (mkdtemp(dir) == NULL) {
        perror("mkdtemp");
        return 2;
    }
    make_photo();
    sizes_that_overflow();
    only_regular_files();
    nothing_left_after_a_failure();
    read_only_mount();
    fuzz();
    free(photo);
    if (rmdir(dir) != 0) fprintf(stderr, "%s was left behind: %s\n", dir, strerror(errno));
    printf("colormap_check: %d failed\n", failures);
    return failures == 0 ? 0 : 1;
}
